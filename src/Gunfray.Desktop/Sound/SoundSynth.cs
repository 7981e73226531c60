/*
 * Turns a clip id into sound by layering simple generators in one float buffer. Render sizes the
 * buffer from the clip's length, lets its case add tones and noise, then scales the result to a
 * set peak; RenderPcm16 converts that to integers and Wav puts a header before them. The
 * generators add to what is already in the buffer, so several can be stacked, and Normalize must
 * come last. Nothing is kept between calls: each Render makes its own buffer and noise source.
 */
using Gunfray.Core;

namespace Gunfray.Desktop.Sound;

/// <summary>
/// Synthesises every clip of <see cref="ClipIds"/> as mono samples in -1..1: noise bursts for shots and
/// blasts, pitch sweeps for pickups and interface sounds, and the two tunes of <see cref="MusicSynth"/>. Deterministic,
/// so a clip sounds the same on every start.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second. Buffer lengths, oscillator times, filter coefficients and the WAV header
    /// all derive from it, so they stay in step when it changes.
    /// </summary>
    public const int SampleRate = 22050;

    public static float[] Render(string clipId)
    {
        if (!ClipIds.Lengths.TryGetValue(clipId, out float seconds))
            throw new ArgumentException($"No sound clip is called '{clipId}'.", nameof(clipId));
        // A 0.1 s clip gets 2205 samples. They start at zero, which the adding generators rely on.
        var s = new float[(int)MathF.Round(seconds * SampleRate)];
        // Seeding from the id gives each clip repeatable noise. The lowest bit is forced on
        // because a xorshift state of zero would stay zero for good.
        var noise = new Noise(Gunfray.Desktop.Drawing.TexturePainter.Hash(clipId) | 1u);
        switch (clipId)
        {
            case ClipIds.MenuMusic: MusicSynth.Menu(s); break;
            case ClipIds.MatchMusic: MusicSynth.Match(s); break;
            case ClipIds.Gun: Shot(s, noise, 900f, 0.06f, body: 140f); break;
            case ClipIds.Shotgun: Shot(s, noise, 500f, 0.14f, body: 90f); break;
            case ClipIds.GrenadeLauncher: Thump(s, noise, 220f, 70f); break;
            case ClipIds.RocketLauncher: Rocket(s, noise); break;
            case ClipIds.Knife: Swish(s, noise); break;
            case ClipIds.Explosion: Blast(s, noise); break;
            case ClipIds.PickWeapon: Notes(s, [523f, 784f], 0.09f, Wave.Square, 0.35f); Click(s, noise, 0f, 0.3f); break;
            case ClipIds.PickLife: Sweep(s, 400f, 900f, Wave.Sine, 0.5f); Notes(s, [659f, 880f, 1047f], 0.12f, Wave.Triangle, 0.3f); break;
            case ClipIds.PickArmor: Notes(s, [330f, 440f, 660f], 0.1f, Wave.Square, 0.3f); Click(s, noise, 0f, 0.4f); break;
            case ClipIds.Coin: Notes(s, [988f, 1319f], 0.06f, Wave.Square, 0.35f); break;
            case ClipIds.SpendSac: Notes(s, [1319f, 988f, 784f], 0.08f, Wave.Triangle, 0.4f); Click(s, noise, 0.02f, 0.3f); break;
            case ClipIds.UnlockSkin: Notes(s, [523f, 659f, 784f, 1047f, 1319f], 0.1f, Wave.Triangle, 0.4f); break;
            case ClipIds.LevelUp: Notes(s, [392f, 523f, 659f, 784f, 1047f], 0.12f, Wave.Square, 0.3f); Notes(s, [196f, 262f], 0.3f, Wave.Triangle, 0.3f); break;
            case ClipIds.FillXP: Warble(s); break;
            case ClipIds.Click: Click(s, noise, 0f, 0.6f); Notes(s, [1800f], 0.03f, Wave.Sine, 0.3f); break;
            case ClipIds.Scroll: Sweep(s, 600f, 1200f, Wave.Sine, 0.4f); break;
            case ClipIds.PopUp: Sweep(s, 500f, 1000f, Wave.Triangle, 0.45f); break;
            case ClipIds.Error: Notes(s, [220f, 185f], 0.14f, Wave.Square, 0.35f); break;
            case ClipIds.Death: Sweep(s, 440f, 90f, Wave.Square, 0.35f); Click(s, noise, 0f, 0.3f); break;
            case ClipIds.Lose: Notes(s, [392f, 370f, 349f, 262f], 0.32f, Wave.Triangle, 0.4f); break;
            case ClipIds.Play: Notes(s, [523f, 784f, 1047f], 0.1f, Wave.Square, 0.35f); break;
        }
        // Because the peak is set here, the gains above only balance the layers within one clip.
        // Music is held lower than the effects.
        Normalize(s, clipId.StartsWith("music.", StringComparison.Ordinal) ? 0.55f : 0.8f);
        return s;
    }

    /// <summary>16-bit little-endian PCM of a clip.</summary>
    public static short[] RenderPcm16(string clipId)
    {
        var f = Render(clipId);
        var pcm = new short[f.Length];
        // The cast drops the fraction: a sample of 0.8 becomes 26213. The clamp keeps anything
        // beyond full scale from wrapping round to the opposite sign.
        for (int i = 0; i < f.Length; i++) pcm[i] = (short)Math.Clamp((int)(f[i] * 32767f), -32768, 32767);
        return pcm;
    }

    /// <summary>A clip as the bytes of a mono 16-bit WAV file.</summary>
    public static byte[] Wav(string clipId)
    {
        var pcm = RenderPcm16(clipId);
        // The header takes 44 bytes and each sample two. The stream writes straight into this
        // array and cannot grow, so the size must match exactly what is written below.
        var bytes = new byte[44 + pcm.Length * 2];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        // Bytes per second, then below it bytes per sample frame and bits per sample; all three
        // follow from mono 16-bit.
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var v in pcm) w.Write(v);
        return bytes;
    }

    enum Wave { Sine, Square, Triangle, Saw }

    internal sealed class Noise(uint state)
    {
        uint _s = state;

        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // The low 24 bits, 0 to 16777215, divide to 0..2 and shift to -1..1.
            return (_s & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }

    /// <summary>
    /// Phase counts cycles, not radians, so callers pass frequency times seconds. The square swings
    /// only to 0.6, the other shapes to 1.
    /// </summary>
    static float Osc(Wave w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Square => p < 0.5f ? 0.6f : -0.6f,
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            _ => 2f * p - 1f,
        };
    }

    static void Shot(float[] s, Noise n, float cutoff, float decay, float body)
    {
        float lp = 0f, a = Alpha(cutoff);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // One-pole low-pass: each step moves the output a fraction of the way to the new noise
            // value, so a smaller fraction sounds duller.
            lp += a * (n.Next() - lp);
            float env = MathF.Exp(-t / decay);
            // The pitch at time t is body * (1 - 4t), so 140 Hz has dropped to 84 Hz after 0.1 s.
            float thump = MathF.Sin(MathF.Tau * body * t * (1f - t * 2f)) * MathF.Exp(-t / (decay * 0.7f));
            // The unfiltered noise of the first 60 samples, about 3 ms, gives the crack. It draws
            // extra values from the same generator, so changing the count alters the noise that
            // follows.
            s[i] += lp * env * 1.4f + thump * 0.8f + (i < 60 ? n.Next() * 0.8f : 0f);
        }
    }

    /// <summary>
    /// The noise dies three times as fast as the tone, leaving a struck start and a clean tail.
    /// </summary>
    static void Thump(float[] s, Noise n, float start, float end)
    {
        float lp = 0f, a = Alpha(700f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate, k = t / (s.Length / (float)SampleRate);
            float f = start + (end - start) * k;
            lp += a * (n.Next() - lp);
            s[i] += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t / 0.15f) + lp * MathF.Exp(-t / 0.05f) * 1.2f;
        }
    }

    static void Rocket(float[] s, Noise n)
    {
        float lp = 0f, a = Alpha(1500f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate, len = s.Length / (float)SampleRate;
            lp += a * (n.Next() - lp);
            // A 30 ms fade-in, then a decay tied to the clip's length: about 11% of the level is
            // left at the end, however long the clip.
            float env = MathF.Min(1f, t / 0.03f) * MathF.Exp(-t / (len * 0.45f));
            s[i] += lp * env * 1.3f + MathF.Sin(MathF.Tau * (120f + 260f * t) * t) * env * 0.3f;
        }
    }

    static void Swish(float[] s, Noise n)
    {
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float k = (float)i / s.Length;
            // The coefficient is worked out per sample because the cutoff climbs from 800 towards
            // 4300 Hz.
            lp += Alpha(800f + 3500f * k) * (n.Next() - lp);
            s[i] += lp * MathF.Sin(MathF.PI * k) * 1.5f;
        }
    }

    static void Blast(float[] s, Noise n)
    {
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float nv = n.Next();
            // Both filters share one noise value. This cutoff sinks from 1320 towards 120 Hz, so
            // the blast grows duller as it fades.
            lp += Alpha(1200f * MathF.Exp(-t * 2f) + 120f) * (nv - lp);
            lp2 += Alpha(90f) * (nv - lp2);
            float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / 0.35f);
            s[i] += lp * env * 1.6f + lp2 * env * 4f + MathF.Sin(MathF.Tau * 50f * t) * MathF.Exp(-t / 0.25f) * 0.7f;
        }
    }

    static void Notes(float[] s, float[] freqs, float each, Wave w, float gain)
    {
        for (int k = 0; k < freqs.Length; k++)
        {
            int start = (int)(k * each * SampleRate);
            bool last = k == freqs.Length - 1;
            // A note runs 1.6 times the spacing, overlapping the next one, while the last rings to
            // the end of the buffer. A start past the end gives a negative length and writes
            // nothing.
            int len = last ? s.Length - start : (int)(each * SampleRate * 1.6f);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                // The 4 ms rise avoids a click at the note's start.
                float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / (last ? 0.25f : each));
                s[start + i] += Osc(w, freqs[k] * t) * env * gain;
            }
        }
    }

    static void Sweep(float[] s, float from, float to, Wave w, float gain)
    {
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float k = (float)i / s.Length;
            // Summing the phase step by step keeps the wave continuous while its frequency
            // changes.
            phase += (from + (to - from) * k) / SampleRate;
            // The half-sine envelope reaches zero at k = 1/1.2, so about the last sixth of the
            // clip adds no sound.
            s[i] += Osc(w, phase) * MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.2f)) * gain;
        }
    }

    static void Click(float[] s, Noise n, float at, float gain)
    {
        int start = (int)(at * SampleRate);
        // After 300 samples, about 14 ms, the decay is below 1%, so stopping there is not heard.
        for (int i = 0; i < 300 && start + i < s.Length; i++) s[start + i] += n.Next() * MathF.Exp(-i / 60f) * gain;
    }

    // A seamless loop: whole cycles of both tones over the clip.
    static void Warble(float[] s)
    {
        float len = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // In a 0.3 s clip, 660 Hz already fits 198 cycles, but 8 Hz would fit 2.4, so it is
            // rounded to 2 cycles, or 6.67 Hz.
            float f = MathF.Round(660f * len) / len, m = MathF.Round(8f * len) / len;
            s[i] += Osc(Wave.Triangle, f * t + 0.02f * MathF.Sin(MathF.Tau * m * t)) * 0.35f;
        }
    }

    /// <summary>
    /// Low-pass step for a cutoff in Hz: 900 Hz gives about 0.23, and higher cutoffs approach 1,
    /// which lets the noise through unfiltered.
    /// </summary>
    static float Alpha(float cutoff) => 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);

    static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent buffer is left as it is, since dividing by a peak near zero would blow it up.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
