using System.Globalization;

namespace Gunfray.Desktop.Sound;

/// <summary>
/// The game's two tunes, written out note by note and played by a handful of small instruments. Every
/// voice is mixed into the clip as a ring: a tail that runs past the end sounds on at the start, so the
/// last sample leads into the first one as any two neighbours do and the loop has no seam.
/// </summary>
public static class MusicSynth
{
    const int Rate = SoundSynth.SampleRate;

    /// <summary>The home screen's tune: 16 bars at 96 beats a minute in C major (40 s), easy-going.</summary>
    public const int MenuBpm = 96, MenuBars = 16;

    /// <summary>The match tune: 24 bars at 128 beats a minute in A minor (45 s), driving.</summary>
    public const int MatchBpm = 128, MatchBars = 24;

    // One string per bar, eight eighths a bar: "E5:3" is E in octave 5 for three eighths, "-:2" a rest.
    static readonly string[] MenuMelody =
    [
        "E5:3 D5:1 C5:2 G4:2", "A4:3 C5:1 E5:4", "F5:2 E5:2 D5:2 C5:2", "D5:6 -:2",
        "E5:3 D5:1 C5:2 E5:2", "A5:3 G5:1 E5:4", "F5:2 A5:2 G5:2 F5:2", "G5:4 D5:2 B4:2",
        "A4:2 C5:2 F5:3 E5:1", "D5:2 B4:2 G4:4", "G4:2 B4:2 E5:3 D5:1", "C5:2 A4:2 E5:4",
        "F5:3 E5:1 D5:2 C5:2", "B4:2 D5:2 G5:4", "E5:3 D5:1 C5:2 D5:2", "C5:6 -:2",
    ];

    static readonly string[] MenuChords =
    [
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "C",
    ];

    static readonly string[] MatchMelody =
    [
        "-:8", "-:8", "-:8", "-:8", "-:8", "-:8", "-:8", "-:8",
        "A4:1 C5:1 E5:2 D5:1 C5:1 A4:2", "F4:1 A4:1 C5:2 A4:1 C5:1 F5:2", "E5:2 G5:2 E5:1 D5:1 C5:2", "D5:3 B4:1 G4:2 B4:2",
        "A4:1 C5:1 E5:2 A5:2 G5:1 E5:1", "F5:2 E5:1 D5:1 C5:2 A4:2", "B4:2 D5:2 G5:2 F5:1 D5:1", "E5:4 G#4:2 B4:2",
        "C5:2 A4:2 C5:1 D5:1 F5:2", "D5:2 B4:2 D5:1 E5:1 G5:2", "E5:3 D5:1 C5:2 E5:2", "A5:6 -:2",
        "A5:2 G5:1 F5:1 E5:2 C5:2", "D5:2 E5:1 F5:1 G5:2 D5:2", "E5:2 G#5:2 B5:2 G#5:2", "E5:4 -:4",
    ];

    static readonly string[] MatchChords =
    [
        "Am", "F", "C", "G", "Am", "F", "G", "E",
        "Am", "F", "C", "G", "Am", "F", "G", "E",
        "F", "G", "Am", "Am", "F", "G", "E", "E",
    ];

    public static void Menu(float[] s)
    {
        float eighth = 30f / MenuBpm;
        for (int bar = 0; bar < MenuBars; bar++)
        {
            float at = bar * 8 * eighth;
            var chord = Chord(MenuChords[bar]);
            // A soft pad holding the chord through the bar.
            foreach (int n in chord)
            {
                Voice(s, at, 8 * eighth, Freq(n + 12), Instrument.Pad, 0.07f);
                Voice(s, at, 8 * eighth, Freq(n + 12) * 1.004f, Instrument.Pad, 0.05f);
            }
            // Bass on beats one and three, a fifth above on the "and" of three.
            Voice(s, at, 3 * eighth, Freq(chord[0] - 12), Instrument.Bass, 0.34f);
            Voice(s, at + 4 * eighth, 2 * eighth, Freq(chord[0] - 12), Instrument.Bass, 0.3f);
            Voice(s, at + 6 * eighth, 2 * eighth, Freq(chord[0] - 5), Instrument.Bass, 0.24f);
            // A plucked broken chord in eighths.
            int[] order = [0, 1, 2, 1, 3, 1, 2, 1];
            for (int k = 0; k < 8; k++)
            {
                int n = order[k] == 3 ? chord[0] + 12 : chord[order[k]];
                Voice(s, at + k * eighth, eighth, Freq(n + 12), Instrument.Pluck, k == 0 ? 0.13f : 0.1f);
            }
            Melody(s, MenuMelody[bar], at, eighth, Instrument.Flute, 0.2f);
            // Light drums: a round kick on one and three, a rim on two and four, a shaker in eighths.
            for (int beat = 0; beat < 4; beat++)
            {
                float t = at + beat * 2 * eighth;
                if (beat % 2 == 0) Drum(s, t, DrumKind.Kick, 0.42f);
                else Drum(s, t, DrumKind.Rim, 0.12f);
                Drum(s, t + eighth, DrumKind.Shaker, 0.05f);
            }
        }
    }

    public static void Match(float[] s)
    {
        float eighth = 30f / MatchBpm;
        for (int bar = 0; bar < MatchBars; bar++)
        {
            float at = bar * 8 * eighth;
            var chord = Chord(MatchChords[bar]);
            bool intro = bar < 8;
            // Pulsing octave bass in eighths.
            for (int k = 0; k < 8; k++)
                Voice(s, at + k * eighth, eighth * 0.8f, Freq(chord[0] - 12 + (k % 2 == 1 ? 12 : 0)), Instrument.Bass, k % 2 == 0 ? 0.34f : 0.22f);
            // Short stabs of the chord on the off-beats.
            foreach (int n in chord)
                for (int k = 1; k < 8; k += 2)
                    Voice(s, at + k * eighth, eighth * 0.5f, Freq(n + 12), Instrument.Stab, 0.06f);
            // A rising sixteenth-note arpeggio, in front while the lead rests.
            float sixteenth = eighth / 2;
            int[] arp = [0, 1, 2, 3, 2, 1, 0, 1];
            for (int k = 0; k < 16; k++)
            {
                int step = arp[k % arp.Length];
                int n = step == 3 ? chord[0] + 12 : chord[step];
                Voice(s, at + k * sixteenth, sixteenth, Freq(n + 24), Instrument.Pluck, intro ? 0.11f : 0.06f);
            }
            Melody(s, MatchMelody[bar], at, eighth, Instrument.Lead, 0.19f);
            for (int beat = 0; beat < 4; beat++)
            {
                float t = at + beat * 2 * eighth;
                Drum(s, t, DrumKind.Kick, 0.5f);
                if (beat % 2 == 1) Drum(s, t, DrumKind.Snare, 0.26f);
                Drum(s, t + eighth, DrumKind.Hat, 0.08f);
            }
            // A snare run into the next section.
            if (bar % 8 == 7)
                for (int k = 0; k < 4; k++) Drum(s, at + 6 * eighth + k * sixteenth, DrumKind.Snare, 0.1f + 0.04f * k);
        }
    }

    static void Melody(float[] s, string bar, float at, float eighth, Instrument instrument, float gain)
    {
        float t = at;
        foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            int length = int.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            string pitch = token[..colon];
            if (pitch != "-") Voice(s, t, length * eighth * 0.92f, Freq(Midi(pitch)), instrument, gain);
            t += length * eighth;
        }
    }

    /// <summary>"C5" is 72, "G#4" is 68.</summary>
    public static int Midi(string name)
    {
        int[] semis = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int n = semis[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + n;
    }

    /// <summary>The three notes of a chord in octave 3, root first ("Am", "E", "G").</summary>
    static int[] Chord(string name)
    {
        bool minor = name.EndsWith('m');
        int root = Midi(name.TrimEnd('m') + "3");
        return [root, root + (minor ? 3 : 4), root + 7];
    }

    static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    enum Instrument { Pad, Bass, Pluck, Flute, Lead, Stab }

    enum DrumKind { Kick, Snare, Rim, Hat, Shaker }

    /// <summary>One note, added into the ring from <paramref name="at"/> seconds on, its release included.</summary>
    static void Voice(float[] s, float at, float length, float freq, Instrument instrument, float gain)
    {
        var (attack, decay, sustain, release) = instrument switch
        {
            Instrument.Pad => (0.35f, 0.6f, 0.8f, 0.6f),
            Instrument.Bass => (0.005f, 0.25f, 0.55f, 0.06f),
            Instrument.Pluck => (0.003f, 0.16f, 0.0f, 0.12f),
            Instrument.Flute => (0.04f, 0.3f, 0.75f, 0.18f),
            Instrument.Lead => (0.01f, 0.2f, 0.6f, 0.1f),
            _ => (0.004f, 0.08f, 0.2f, 0.05f),
        };
        int start = (int)MathF.Round(at * Rate);
        int held = (int)(length * Rate);
        int total = held + (int)(release * Rate);
        float lp = 0f, cutoff = instrument == Instrument.Lead ? 0.35f : 0.5f;
        float levelAtRelease = 0f;
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / Rate;
            float env;
            if (i < held)
            {
                env = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
                levelAtRelease = env;
            }
            else
            {
                // Down to exactly zero by the end of the release, so no note stops with a step.
                float r = (float)(i - held) / (total - held);
                env = levelAtRelease * (1f - r) * (1f - r);
            }
            float p = freq * t;
            float v = instrument switch
            {
                Instrument.Pad => Sine(p) + 0.2f * Sine(2 * p),
                Instrument.Bass => Triangle(p) * 0.7f + Sine(p * 0.5f) * 0.5f,
                Instrument.Pluck => Sine(p) + 0.35f * Sine(2 * p) * MathF.Exp(-t / 0.05f) + 0.15f * Sine(3 * p),
                Instrument.Flute => Sine(p + 0.0015f * freq * Sine(5.2f * t) / 5.2f * MathF.Min(1f, t / 0.3f)) + 0.12f * Sine(2 * p) + 0.05f * Sine(3 * p),
                Instrument.Lead => SoftSquare(p + 0.0012f * freq * Sine(5.5f * t) / 5.5f * MathF.Min(1f, t / 0.25f)),
                _ => SoftSquare(p) * 0.7f + Sine(2 * p) * 0.3f,
            };
            if (instrument is Instrument.Lead or Instrument.Stab)
            {
                lp += cutoff * (v - lp);
                v = lp;
            }
            s[(start + i) % s.Length] += v * env * gain;
        }
    }

    static void Drum(float[] s, float at, DrumKind kind, float gain)
    {
        int start = (int)MathF.Round(at * Rate);
        float length = kind switch { DrumKind.Kick => 0.35f, DrumKind.Snare => 0.22f, DrumKind.Rim => 0.06f, DrumKind.Hat => 0.05f, _ => 0.08f };
        int total = (int)(length * Rate);
        var noise = new SoundSynth.Noise((uint)start * 2654435761u | 1u);
        float lp = 0f, hp = 0f, prev = 0f, phase = 0f;
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / Rate;
            float tail = 1f - (float)i / total; // reaches zero at the end
            float n = noise.Next();
            float v;
            switch (kind)
            {
                case DrumKind.Kick:
                    phase += (45f + 110f * MathF.Exp(-t / 0.03f)) / Rate;
                    v = Sine(phase) * MathF.Exp(-t / 0.12f) * MathF.Min(1f, t / 0.002f);
                    break;
                case DrumKind.Snare:
                    lp += 0.45f * (n - lp);
                    phase += 190f / Rate;
                    v = (lp * 0.9f * MathF.Exp(-t / 0.07f) + Sine(phase) * 0.5f * MathF.Exp(-t / 0.04f)) * MathF.Min(1f, t / 0.001f);
                    break;
                case DrumKind.Rim:
                    phase += 820f / Rate;
                    v = (Sine(phase) * 0.6f + n * 0.3f) * MathF.Exp(-t / 0.012f) * MathF.Min(1f, t / 0.001f);
                    break;
                default:
                    // High-passed noise: the difference of neighbours keeps the hiss, drops the rumble.
                    hp = n - prev;
                    prev = n;
                    float decay = kind == DrumKind.Hat ? 0.015f : 0.03f;
                    v = hp * 0.5f * MathF.Exp(-t / decay) * MathF.Min(1f, t / (kind == DrumKind.Hat ? 0.001f : 0.01f));
                    break;
            }
            s[(start + i) % s.Length] += v * tail * gain;
        }
    }

    static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 1f - 4f * MathF.Abs(p - 0.5f);
    }

    /// <summary>A square's first four odd partials: full-bodied without the buzz of a hard edge.</summary>
    static float SoftSquare(float phase) =>
        Sine(phase) + Sine(3 * phase) / 3f + Sine(5 * phase) / 5f * 0.7f + Sine(7 * phase) / 7f * 0.4f;
}
