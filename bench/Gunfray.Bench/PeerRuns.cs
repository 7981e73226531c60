using System.Diagnostics;
using System.Globalization;

namespace Gunfray.Bench;

public static partial class PerfBench
{
    /// <summary>What the peer table needs from Debian, beyond the peers themselves.</summary>
    public const string PeerTools = "apt-get install openarena redeclipse apitrace imagemagick";

    /// <summary>
    /// A program of the peer table: ours (the busiest match) or a peer arena shooter from Debian in a bot match
    /// with its frame cap off. <paramref name="SettleSeconds"/> of drawing go by before its frames count:
    /// loading, joining, and a peer's camera taking up a bot.
    /// </summary>
    sealed record Shooter(string Name, string Key, string Package, string Program, double SettleSeconds,
        Func<string, int, int, int, string[]> Command)
    {
        /// <summary>
        /// OpenArena (ioquake3, 0.8.8): a free-for-all on oa_dm4 with six bots, uncapped (com_maxfps 0 lets
        /// ioquake3 run to its 1000 fps floor, far above llvmpipe), no vsync, no warm-up and no frag or time
        /// limit; once in the game it turns spectator and follows a bot (activeAction runs on the first
        /// snapshot, by when the bots added after the map are in).
        /// </summary>
        public static Shooter OpenArena() => new("OpenArena", "openarena", "openarena", "/usr/games/openarena", 12, (home, w, h, _) =>
        [
            "/usr/games/openarena",
            "+set", "fs_homepath", home, "+set", "r_mode", "-1", "+set", "r_customwidth", w.ToString(Inv), "+set", "r_customheight", h.ToString(Inv),
            "+set", "r_fullscreen", "0", "+set", "s_initsound", "0", "+set", "com_introplayed", "1", "+set", "sv_pure", "0",
            "+set", "com_maxfps", "0", "+set", "r_swapInterval", "0", "+set", "g_doWarmup", "0", "+set", "fraglimit", "0", "+set", "timelimit", "0",
            "+set", "activeAction", "team spectator; wait 100; follownext",
            "+map", "oa_dm4", "+addbot", "Sarge", "3", "+addbot", "Ayumi", "3", "+addbot", "Major", "3",
            "+addbot", "Sorceress", "3", "+addbot", "Angelyss", "3", "+addbot", "Kyonshi", "3",
        ]);

        /// <summary>
        /// Red Eclipse (1.6): an offline free-for-all on bath with the map's own bots, uncapped (maxfps 0) and
        /// without vsync, watched from its spectator TV, which follows the fighting. A name set up front keeps
        /// the first-run welcome panel away.
        /// </summary>
        public static Shooter RedEclipse() => new("Red Eclipse", "redeclipse", "redeclipse", "/usr/games/redeclipse", 12, (home, w, h, _) =>
        [
            "/usr/games/redeclipse", $"-h{home}", $"-dw{w}", $"-dh{h}", "-df0",
            "-xname Bench; maxfps 0; vsync 0; specmode 1; ffa bath; sleep 5000 [spectate 1]",
        ]);

        /// <summary>Ours: the busiest match (Port's royale), a demo bot at the player's sticks, drawn uncapped.</summary>
        public static Shooter Ours(string exe, string data) => new("Gunfray busiest match", "gunfray", "", exe, 0, (_, w, h, frames) =>
        [
            "dotnet", exe, "--data-dir", data, "--width", w.ToString(Inv), "--height", h.ToString(Inv),
            "--bench", "--scene", "Port", "--mode", "ROYALE", "--seed", "3", "--frames", frames.ToString(Inv),
        ]);
    }

    /// <summary>
    /// The peer table: each program timed in a plain run (GALLIUM_HUD frame times, screenshots), then its work
    /// counted in a traced run (apitrace for draw calls and triangles, Mesa's ps-invocations for fragments),
    /// the programs interleaved within a round so a busy machine weighs on all of them alike.
    /// </summary>
    sealed class PeerRuns
    {
        readonly string _data, _shots, _wrappers;
        readonly List<Shooter> _shooters;
        readonly bool _quick, _canShoot, _canTrace;
        int _round;

        PeerRuns(string data, string shots, List<Shooter> shooters, bool quick, string wrappers, bool canShoot, bool canTrace)
        {
            _data = data;
            _shots = shots;
            _shooters = shooters;
            _quick = quick;
            _wrappers = wrappers;
            _canShoot = canShoot;
            _canTrace = canTrace;
        }

        public string Shots => _shots;

        /// <summary>The table's programs, saying which peer or tool is missing and what to install.</summary>
        public static PeerRuns Prepare(string exe, string data, bool withPeers, bool quick)
        {
            var shooters = new List<Shooter> { Shooter.Ours(exe, data) };
            if (withPeers)
                foreach (var p in new[] { Shooter.OpenArena(), Shooter.RedEclipse() })
                    if (File.Exists(p.Program)) shooters.Add(p);
                    else Console.WriteLine($"peer {p.Name} is not installed ({p.Program}; apt-get install {p.Package}): left out");
            bool canShoot = FindOnPath("import") != null && FindOnPath("compare") != null;
            if (!canShoot) Console.WriteLine($"imagemagick is missing ({PeerTools}): no screenshots of the peer runs");
            string? wrapper = Directory.Exists("/usr/lib")
                ? Directory.EnumerateDirectories("/usr/lib").Select(d => Path.Combine(d, "apitrace", "wrappers", "glxtrace.so")).FirstOrDefault(File.Exists)
                : null;
            string wrappers = "";
            if (wrapper == null || FindOnPath("apitrace") == null)
                Console.WriteLine($"apitrace is missing ({PeerTools}): no draw calls or triangles in the peer table");
            else if (Redirect(data) is { } redirect) wrappers = redirect + ":" + wrapper;
            else Console.WriteLine("no C compiler (cc): our draw calls go untraced, so the peer table counts the peers' only");
            var shots = Path.Combine(RepositoryRoot(), "bench", "out", "perf-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", Inv));
            Directory.CreateDirectory(shots);
            return new PeerRuns(data, shots, shooters, quick, wrappers, canShoot, wrappers.Length > 0);
        }

        /// <summary>One round at one size: every program timed, then every program's work counted.</summary>
        public void Round(Table t, int w, int h)
        {
            if (w == Sizes[0].W && h == Sizes[0].H) _round++;
            string size = $"{w}x{h}";
            foreach (var s in _shooters) Rows.Of(size, s).Lay(t, _canTrace);
            double? ours = null;
            foreach (var s in _shooters)
            {
                var median = Timed(t, s, w, h, size);
                if (s.Package == "") ours = median;
                else
                {
                    t.Add(Rows.Of(size, s).Median, "ms", median);
                    t.Add(Rows.Of(size, s).Ratio, "x", median / ours);
                }
            }
            if (!_canTrace) return;
            foreach (var s in _shooters) Traced(t, s, w, h, size);
        }

        /// <summary>The table's rows of one program at one size.</summary>
        sealed record Rows(string Median, string Ratio, string Draws, string Triangles, string Fragments, string Moving, bool Ours)
        {
            public static Rows Of(string size, Shooter s)
            {
                string p = $"{size} {s.Name}";
                return new(s.Package == "" ? $"{p}, GALLIUM_HUD median (peer runs)" : $"{p}, GALLIUM_HUD median", $"{p} / ours, GALLIUM_HUD median",
                    $"{p}, draw calls a frame (apitrace)", $"{p}, triangles a frame (apitrace)", $"{p}, fragments per pixel (ps-invocations)",
                    $"{p}, screen changed over 2 s", s.Package == "");
            }

            /// <summary>Lays the rows out program by program, in the order a reader compares them.</summary>
            public void Lay(Table t, bool traced)
            {
                t.Row(Median, "ms");
                if (!Ours) t.Row(Ratio, "x", ">= 2x", v => v >= 2);
                if (traced)
                {
                    t.Row(Draws, "");
                    t.Row(Triangles, "");
                    t.Row(Fragments, "");
                }
                t.Row(Moving, "%", ">= 1 %", v => v >= 1);
            }
        }

        double? Timed(Table t, Shooter s, int w, int h, string size)
        {
            var hud = Path.Combine(_data, $"peer-hud-{s.Key}-{size}");
            var (seconds, frames) = Length(s, traced: false);
            string shot = Path.Combine(_shots, $"{s.Key}-{size}-round{_round}.png");
            // Ours runs by frames and starts drawing within seconds; the two shots fall in the middle of a run.
            double at = s.Package == "" ? 5 : s.SettleSeconds + (seconds - s.SettleSeconds) / 2 - 1;
            Play(s, w, h, seconds, frames, Hud(hud), shot, at);
            var times = HudSeries(hud, "frametime_(ms)");
            int first = Settled(times, s.SettleSeconds);
            var rows = Rows.Of(size, s);
            if (s.Package == "") t.Add(rows.Median, "ms", Median(times, first));
            if (_canShoot && File.Exists(shot)) t.Add(rows.Moving, "%", Changed(shot, Later(shot), w, h));
            else t.Row(rows.Moving, "%").Note = "no screenshot";
            return Median(times, first);
        }

        void Traced(Table t, Shooter s, int w, int h, string size)
        {
            var hud = Path.Combine(_data, $"peer-work-{s.Key}-{size}");
            var trace = Path.Combine(_data, $"{s.Key}-{size}.trace");
            File.Delete(trace);
            var env = Hud(hud);
            // Every rasterised fragment runs the fragment shader once (llvmpipe counts whole 4x4 blocks).
            env["GALLIUM_HUD"] = "frametime,ps-invocations";
            // The first library makes a GLX loader that asks for libGLX.so.0 (ours: GLFW) take apitrace's libGL.
            env["LD_PRELOAD"] = _wrappers;
            env["TRACE_FILE"] = trace;
            var (seconds, frames) = Length(s, traced: true);
            Play(s, w, h, seconds, frames, env, null, 0);
            try
            {
                var times = HudSeries(hud, "frametime_(ms)");
                int first = Settled(times, s.SettleSeconds);
                var work = File.Exists(trace) ? Work(trace, first) : default;
                var fragments = HudSeries(hud, "ps_invocations").Skip(first).ToList();
                var rows = Rows.Of(size, s);
                t.Add(rows.Draws, "", work.Frames > 0 ? work.DrawsPerFrame : null);
                t.Add(rows.Triangles, "", work.Frames > 0 ? work.TrianglesPerFrame : null);
                t.Add(rows.Fragments, "", fragments.Count > 0 ? fragments.Average() / (w * (double)h) : null);
            }
            finally
            {
                File.Delete(trace);
            }
        }

        /// <summary>How long a run lasts: seconds for a peer, frames for ours (which ends itself; the seconds bound it).</summary>
        (int Seconds, int Frames) Length(Shooter s, bool traced)
        {
            if (s.Package == "") return (240, traced ? 900 : _quick ? 1500 : 3000);
            double measure = traced ? 8 : _quick ? 16 : 28;
            return ((int)(s.SettleSeconds + measure), 0);
        }

        /// <summary>
        /// Runs a program in its own virtual display at the size, with two screenshots 2 s apart from
        /// <paramref name="at"/> seconds on; timeout ends a peer, and xvfb-run takes the display down. The
        /// environment is the program's alone: the X server must not load the trace wrapper.
        /// </summary>
        void Play(Shooter s, int w, int h, int seconds, int frames, Dictionary<string, string> env, string? shot, double at)
        {
            var home = Path.Combine(_data, "home-" + s.Key);
            Directory.CreateDirectory(home);
            const string script = """
                a=$1; b=$2; at=$3; shift 3
                "$@" & p=$!
                if [ -n "$a" ]; then sleep "$at"; import -window root "$a"; sleep 2; import -window root "$b"; fi
                wait $p
                """;
            string a = shot != null && _canShoot ? shot : "";
            // A display number of its own: xvfb-run -a takes the first free one, which another program starting
            // at the same moment can take too, and the screenshots would show that program's screen.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                int display = Random.Shared.Next(300, 30000);
                if (File.Exists($"/tmp/.X{display}-lock")) continue;
                var output = Run(["xvfb-run", "-n", display.ToString(Inv), "-s", $"-screen 0 {w}x{h}x24", "bash", "-c", script, "bash", a, a == "" ? "" : Later(a),
                     at.ToString("0.#", Inv), "timeout", "-k", "5", seconds.ToString(Inv), "env", .. env.Select(e => $"{e.Key}={e.Value}"), .. s.Command(home, w, h, frames)],
                    null, TimeSpan.FromSeconds(seconds + 120));
                if (!output.Contains("Xvfb failed to start", StringComparison.Ordinal)) return;
            }
        }

        static string Later(string shot) => Path.ChangeExtension(shot, null) + "-2s-later.png";

        /// <summary>The share of pixels that differ between two screenshots beyond a 10 % colour tolerance.</summary>
        static double? Changed(string a, string b, int w, int h)
        {
            if (!File.Exists(b)) return null;
            var output = Run(["compare", "-metric", "AE", "-fuzz", "10%", a, b, "null:"], null, TimeSpan.FromMinutes(1));
            var first = output.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return double.TryParse(first, NumberStyles.Float, Inv, out double pixels) ? 100 * pixels / (w * (double)h) : null;
        }

        static TraceWork.Work Work(string trace, int firstFrame)
        {
            var psi = new ProcessStartInfo("apitrace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "dump", "--call-nos=no", "--arg-names=no", "--multiline=no", "--grep=" + TraceWork.Calls, trace })
                psi.ArgumentList.Add(arg);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("apitrace did not start");
            // A trace cut off by the timeout ends in a warning; drained so that the dump never blocks on it.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var work = TraceWork.Count(Lines(p.StandardOutput), firstFrame);
            p.WaitForExit();
            return work;
        }

        static IEnumerable<string> Lines(StreamReader reader)
        {
            while (reader.ReadLine() is { } line) yield return line;
        }

        /// <summary>
        /// Builds the small preloaded library that hands a dlopen of libGLX.so.0 the name libGL.so.1, which
        /// apitrace's wrapper answers with itself; null without a C compiler.
        /// </summary>
        static string? Redirect(string data)
        {
            if (FindOnPath("cc") == null) return null;
            var source = Path.Combine(data, "glx-redirect.c");
            var library = Path.Combine(data, "glx-redirect.so");
            File.WriteAllText(source, """
                #define _GNU_SOURCE
                #include <dlfcn.h>
                #include <string.h>
                void *dlopen(const char *file, int flags)
                {
                    static void *(*next)(const char *, int);
                    if (!next) next = (void *(*)(const char *, int))dlsym(RTLD_NEXT, "dlopen");
                    if (file && strcmp(file, "libGLX.so.0") == 0) file = "libGL.so.1";
                    return next(file, flags);
                }
                """);
            Run(["cc", "-shared", "-fPIC", "-O2", "-o", library, source, "-ldl"], null, TimeSpan.FromMinutes(1));
            return File.Exists(library) ? library : null;
        }
    }

    /// <summary>One GALLIUM_HUD dump file's values, a frame a line.</summary>
    static List<double> HudSeries(string dir, string name)
    {
        var file = Path.Combine(dir, name);
        var values = new List<double>();
        if (!File.Exists(file)) return values;
        foreach (var line in File.ReadLines(file))
            if (double.TryParse(line, NumberStyles.Float, Inv, out double v) && v >= 0) values.Add(v);
        return values;
    }

    /// <summary>
    /// The first frame that counts: once <paramref name="settleSeconds"/> of frames have gone by, and never
    /// within the first quarter (loading, warming up).
    /// </summary>
    public static int Settled(IReadOnlyList<double> frameMs, double settleSeconds)
    {
        double elapsed = 0;
        int i = 0;
        while (i < frameMs.Count && elapsed < settleSeconds * 1000) elapsed += frameMs[i++];
        return Math.Max(i, frameMs.Count / 4);
    }

    static double? Median(List<double> values, int first)
    {
        var kept = values.Skip(first).Where(v => v > 0).Order().ToList();
        return kept.Count < 8 ? null : kept[kept.Count / 2];
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gunfray.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
