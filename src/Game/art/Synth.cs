namespace Game.Art;

/// <summary>
/// Small additive synthesiser shared by the sound effects and the music. Every voice is rendered on its own
/// (no filter state crosses notes), so a track can wrap its notes around the end and loop without a seam.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;
    public readonly float[] Buf;
    /// <summary>Notes running past the end continue at the start (music loops).</summary>
    public readonly bool Wrap;

    public Synth(int samples, bool wrap = false)
    {
        Buf = new float[samples];
        Wrap = wrap;
    }

    public static int S(double seconds) => (int)Math.Round(seconds * Rate);
    public static float Hz(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private void Add(int i, float v)
    {
        if (Wrap) Buf[((i % Buf.Length) + Buf.Length) % Buf.Length] += v;
        else if ((uint)i < (uint)Buf.Length) Buf[i] += v;
    }

    public enum Wave { Sine, Triangle, Square, Saw, Bell, Organ }

    /// <summary>
    /// A tone from <paramref name="start"/> lasting <paramref name="len"/> samples (plus release), sliding from f0 to f1,
    /// with attack, exponential decay towards <paramref name="sustain"/>, a release tail, vibrato and a one-pole low-pass.
    /// </summary>
    public void Tone(int start, int len, float f0, float f1, float vol, Wave wave,
        float attack = 0.005f, float decay = 0.2f, float sustain = 0.6f, float release = 0.08f,
        float vibrato = 0, float cutoff = 8000)
    {
        int rel = S(release), total = len + rel;
        int att = Math.Max(1, S(attack));
        double phase = 0;
        float lp = 0, lp2 = 0, k = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
        float decayK = decay > 0 ? 1f / (decay * Rate) : 0;
        float levelAtEnd = len <= att ? len / (float)att : sustain + (1 - sustain) * MathF.Exp(-(len - att) * decayK * 3);
        // running products instead of an exponential per sample
        float fall = MathF.Exp(-decayK * 3), decayed = 1;
        float bell6 = MathF.Exp(-6f / Rate), bell10 = MathF.Exp(-10f / Rate), b6 = 1, b10 = 1;
        for (int n = 0; n < total; n++)
        {
            float t = n / (float)Rate;
            float env;
            if (n < att && n < len) env = n / (float)att;
            else if (n < len) { env = sustain + (1 - sustain) * decayed; decayed *= fall; }
            else env = levelAtEnd * (1 - (n - len) / (float)Math.Max(1, rel));
            float f = f0 + (f1 - f0) * MathF.Min(1, n / (float)Math.Max(1, len));
            if (vibrato > 0) f *= 1 + vibrato * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t * 3);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float x;
            switch (wave)
            {
                case Wave.Sine: x = MathF.Sin(MathF.Tau * p); break;
                case Wave.Triangle: x = 4 * MathF.Abs(p - 0.5f) - 1; break;
                case Wave.Square: x = ((p < 0.5f ? 1 : -1) + Blep(p, f / Rate) - Blep((p + 0.5f) % 1f, f / Rate)) * 0.7f; break;
                case Wave.Saw: x = (2 * p - 1 - Blep(p, f / Rate)) * 0.7f; break;
                case Wave.Bell:
                    // inharmonic partials need their own continuous phases
                    float p2 = (float)(phase * 2.76 % 1.0), p3 = (float)(phase * 5.4 % 1.0);
                    x = MathF.Sin(MathF.Tau * p) + 0.4f * MathF.Sin(MathF.Tau * p2) * b6 + 0.2f * MathF.Sin(MathF.Tau * p3) * b10;
                    b6 *= bell6;
                    b10 *= bell10;
                    break;
                default: x = MathF.Sin(MathF.Tau * p) + 0.5f * MathF.Sin(MathF.Tau * p * 2) + 0.25f * MathF.Sin(MathF.Tau * p * 3); break;
            }
            lp += (x - lp) * k;
            lp2 += (lp - lp2) * k;
            Add(start + n, lp2 * env * vol);
        }
    }

    /// <summary>Band-limiting correction at a waveform step (polyBLEP), so square and saw do not alias.</summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Noise burst: colour 0 = bright (high-passed), 1 = dark (low-passed); optional cutoff sweep.</summary>
    public void Noise(int start, int len, float vol, float cutoff0, float cutoff1, bool highpass, float attack, float decay, ulong seed)
    {
        var r = new ArtRandom(seed);
        float lp = 0;
        int att = Math.Max(1, S(attack));
        for (int n = 0; n < len; n++)
        {
            float x = r.F() * 2 - 1;
            float cut = cutoff0 + (cutoff1 - cutoff0) * n / len;
            float k = 1 - MathF.Exp(-MathF.Tau * cut / Rate);
            lp += (x - lp) * k;
            float y = highpass ? x - lp : lp;
            float env = n < att ? n / (float)att : MathF.Exp(-(n - att) / (decay * Rate));
            env *= MathF.Min(1, (len - n) / (float)S(0.004));
            Add(start + n, y * env * vol);
        }
    }

    public void Kick(int start, float vol)
    {
        int len = S(0.28);
        double ph = 0;
        for (int n = 0; n < len; n++)
        {
            float t = n / (float)Rate;
            float f = 45 + 110 * MathF.Exp(-t * 30);
            ph += f / Rate;
            float env = MathF.Exp(-t * 14) * MathF.Min(1, n / 40f) * MathF.Min(1, (len - n) / 200f);
            Add(start + n, MathF.Sin((float)(MathF.Tau * (ph - Math.Floor(ph)))) * env * vol);
        }
    }

    public void Snare(int start, float vol, ulong seed)
    {
        Noise(start, S(0.18), vol * 0.8f, 1800, 1800, true, 0.001f, 0.05f, seed);
        Tone(start, S(0.06), 200, 160, vol * 0.5f, Wave.Triangle, 0.001f, 0.03f, 0, 0.03f);
    }

    public void Hat(int start, float vol, ulong seed, bool open = false) =>
        Noise(start, S(open ? 0.2 : 0.05), vol, 6000, 6000, true, 0.001f, open ? 0.08f : 0.015f, seed);

    /// <summary>Scales to the given peak; also the short fade at both ends that stops clicks in one-shots.</summary>
    public float[] Finish(float peak, bool fadeEnds, float rms = 0)
    {
        if (fadeEnds)
        {
            int f = Math.Min(S(0.006), Buf.Length / 4);
            for (int i = 0; i < f; i++)
            {
                Buf[Buf.Length - 1 - i] *= i / (float)f;
                Buf[i] *= Math.Min(1, i / 8f + 0.0f);
            }
        }
        float m = 0;
        double e = 0;
        foreach (float v in Buf) { m = MathF.Max(m, MathF.Abs(v)); e += v * v; }
        if (m > 0)
        {
            float g = peak / m;
            // even out loudness: a dense buzz would otherwise sound far louder than a chime at the same peak
            if (rms > 0) g = MathF.Min(g, rms / (float)Math.Sqrt(e / Buf.Length));
            for (int i = 0; i < Buf.Length; i++) Buf[i] *= g;
        }
        return Buf;
    }
}
