/*
 * Renders short one-shot sounds by layering tones and noise bursts into a new Synth buffer, then
 * levelling the finished mix. Effect rejects unknown numbers, sends 1000 and 1001 to their own
 * fixed recipes, and turns the rest into a kind and a pitch factor through EffectArt.KindOf before
 * Make picks the recipe. Click stands apart, with its own level and no loudness cap. Nothing is
 * cached or shared between calls: each builds its own buffer, and noise and random choices are
 * seeded from constants or the sound number. Finish has to come last, because it scales whatever
 * the buffer holds by then.
 */
using Game.Runtime;
using static Game.Art.Synth;
using Kind = Game.Art.EffectArt.Kind;

namespace Game.Art;

/// <summary>
/// One-shot sounds, 44100 Hz mono. Sound n goes with effect picture n (a slash sounds like a slash, a heal
/// chimes upwards); the effect's hue shifts the pitch so two effects of one kind still sound apart.
/// 1000 is the rare-appearance fanfare, 1001 the defeat sound. Peaks are scaled to <see cref="Peak"/>.
/// </summary>
public static class SoundArt
{
    /// <summary>
    /// An upper limit, not a promised level: a sound held back by TargetRms ends with a lower peak.
    /// Click passes its own 0.6 instead.
    /// </summary>
    public const float Peak = 0.8f;
    /// <summary>Loudness cap: dense sounds are turned down to this level so all effects sit together.</summary>
    public const float TargetRms = 0.16f;

    /// <summary>
    /// Effect relies on this as its guard. Widening 1 to 45 also needs a kind from EffectArt.KindOf
    /// for each new number, since Effect unwraps that result without a check.
    /// </summary>
    public static bool Exists(int n) => n is 1000 or 1001 || (n >= 1 && n <= 45);

    public static SoundBuffer Click()
    {
        // The tone lasts 0.03 s plus a 0.02 s release, so it ends at 0.05 s, inside the 0.07 s
        // buffer.
        var s = new Synth(S(0.07));
        s.Tone(0, S(0.03), 1500, 1100, 0.6f, Wave.Sine, 0.001f, 0.01f, 0, 0.02f);
        s.Noise(0, S(0.01), 0.3f, 5000, 5000, true, 0.0005f, 0.003f, 1);
        return new SoundBuffer(Rate, s.Finish(0.6f, true));
    }

    public static SoundBuffer Effect(int n)
    {
        // Numbers such as 0, 46 or 999 throw here, before any buffer is allocated.
        if (!Exists(n)) throw new ArgumentOutOfRangeException(nameof(n));
        Synth s;
        if (n == 1000) s = Rare();
        else if (n == 1001) s = Defeat();
        else
        {
            // 1000 and 1001 were handled above, so only 1 to 45 are looked up. A null kind would
            // throw at Value.
            var (kind, hue) = EffectArt.KindOf(n)!.Value;
            // the hue picks a pitch offset within a fifth, so neighbours of one kind differ
            float shift = MathF.Pow(2, (hue * 7 - 3.5f) / 12f);
            // The number doubles as the noise seed, so two effects of one kind differ in their
            // noise as well as their pitch.
            s = Make(kind, shift, (ulong)n);
        }
        // The gain is the smaller of peak / measured peak and TargetRms / measured RMS. A mix
        // peaking at 1.0 with RMS 0.4 gets min(0.8, 0.4) = 0.4, so it ends at a peak of 0.4; a
        // sparse one with RMS 0.1 gets the full 0.8.
        return new SoundBuffer(Rate, s.Finish(Peak, true, TargetRms));
    }

    /// <summary>
    /// Builds the unscaled mix for one kind; k multiplies most pitches and some noise cutoffs, and
    /// 1 leaves them as written. Times are seconds passed through S. The buffer does not wrap, so
    /// samples past its end are dropped: when lengthening a layer, compare start + length + release
    /// with the buffer length. Volumes matter only relative to each other, as Finish rescales the
    /// sum.
    /// </summary>
    private static Synth Make(Kind kind, float k, ulong seed)
    {
        Synth s;
        switch (kind)
        {
            case Kind.Slash:
                s = new Synth(S(0.3));
                s.Noise(0, S(0.25), 0.8f, 3000 * k, 1200 * k, true, 0.01f, 0.07f, seed);
                s.Tone(0, S(0.15), 2200 * k, 700 * k, 0.25f, Wave.Sine, 0.005f, 0.05f, 0, 0.05f);
                break;
            case Kind.Cross:
            case Kind.Knives:
                s = new Synth(S(0.45));
                // Hits start 0.11 s apart. The third knife starts at 0.22 s and its noise ends at
                // 0.42 s, just inside the 0.45 s buffer.
                for (int i = 0; i < (kind == Kind.Knives ? 3 : 2); i++)
                {
                    // Adding i gives each hit different noise; with one seed they would be exact
                    // repeats.
                    s.Noise(S(0.11 * i), S(0.2), 0.7f, 3500 * k, 1500 * k, true, 0.008f, 0.05f, seed + (ulong)i);
                    s.Tone(S(0.11 * i), S(0.1), 2400 * k, 900 * k, 0.2f, Wave.Sine, 0.004f, 0.04f, 0, 0.04f);
                }
                break;
            case Kind.Impact:
                s = new Synth(S(0.35));
                // The fast drop from 160 to 50 Hz makes the thump, and a sustain of 0 lets it die
                // away instead of humming.
                s.Tone(0, S(0.25), 160 * k, 50 * k, 1f, Wave.Sine, 0.002f, 0.08f, 0, 0.06f);
                s.Noise(0, S(0.08), 0.6f, 2500, 800, false, 0.001f, 0.02f, seed);
                break;
            case Kind.Fire:
            case Kind.Flames:
                s = new Synth(S(0.7));
                s.Noise(0, S(0.65), 0.8f, 900 * k, 400 * k, false, 0.04f, 0.25f, seed);
                {
                    var r = new ArtRandom(seed);
                    // Fourteen 12 ms crackles at random times over the low roar. Seeds start at
                    // seed + 10, apart from the roar's own seed, and the latest start of about
                    // 0.55 s still fits in 0.7 s.
                    for (int i = 0; i < 14; i++) s.Noise(S(r.F(0, 0.55f)), S(0.012), 0.5f, 4000, 4000, true, 0.0005f, 0.004f, seed + 10 + (ulong)i);
                }
                break;
            case Kind.Ice:
            case Kind.Frozen:
                s = new Synth(S(0.6));
                // Notes climb in steps of three semitones: 84, 87, 90, 93, 96.
                for (int i = 0; i < 5; i++)
                    s.Tone(S(0.05 * i), S(0.12), Hz(84 + i * 3) * k, Hz(84 + i * 3) * k, 0.35f, Wave.Bell, 0.001f, 0.1f, 0, 0.3f);
                s.Noise(0, S(0.1), 0.2f, 7000, 7000, true, 0.001f, 0.03f, seed);
                break;
            case Kind.Thunder:
            case Kind.Storm:
                s = new Synth(S(0.9));
                s.Noise(0, S(0.12), 1f, 8000, 3000, true, 0.001f, 0.03f, seed);
                // The low rumble starts 0.03 s after the bright crack, so the crack is heard
                // first.
                s.Noise(S(0.03), S(0.85), 0.9f, 500, 150, false, 0.01f, 0.3f, seed + 1);
                s.Tone(S(0.03), S(0.5), 70 * k, 40, 0.5f, Wave.Sine, 0.01f, 0.2f, 0, 0.2f);
                break;
            case Kind.Wind:
                s = new Synth(S(0.65));
                // The low-pass cutoff rises from 600 to 2400 while the slow 0.15 s attack swells,
                // which gives the whoosh.
                s.Noise(0, S(0.65), 0.9f, 600 * k, 2400 * k, false, 0.15f, 0.25f, seed);
                break;
            case Kind.Water:
            case Kind.Bubbles:
            case Kind.Poison:
                {
                    s = new Synth(S(0.55));
                    var r = new ArtRandom(seed);
                    // Bubbles and Poison sit lower than Water: the 300 to 700 Hz range becomes 165
                    // to 385 Hz before k.
                    float bs = kind == Kind.Water ? 1f : 0.55f;
                    for (int i = 0; i < 7; i++)
                    {
                        float f = r.F(300, 700) * k * bs;
                        // Each blip slides up to 2.2 times its pitch. The pitch is drawn before
                        // the start jitter, so swapping the two draws would change the sounds.
                        s.Tone(S(i * 0.06 + r.F(0, 0.02f)), S(0.05), f, f * 2.2f, 0.45f, Wave.Sine, 0.002f, 0.03f, 0, 0.02f);
                    }
                    break;
                }
            case Kind.Dark:
                s = new Synth(S(0.75));
                s.Tone(0, S(0.6), 110 * k, 70 * k, 0.6f, Wave.Saw, 0.05f, 0.4f, 0.5f, 0.15f, 0.01f, 600);
                // Detuned against the saw above: 110 and 113 Hz beat about three times a second at
                // k = 1, slowing to two as they slide to 70 and 72.
                s.Tone(0, S(0.6), 113 * k, 72 * k, 0.6f, Wave.Saw, 0.05f, 0.4f, 0.5f, 0.15f, 0.01f, 600);
                break;
            case Kind.Holy:
            case Kind.Invincible:
                s = new Synth(S(0.9));
                // A C major chord, all notes at once; Heal plays the same four notes one after
                // another.
                foreach (float m in new[] { 72f, 76f, 79f, 84f })
                    s.Tone(0, S(0.5), Hz(m) * k, Hz(m) * k, 0.25f, Wave.Organ, 0.08f, 0.4f, 0.5f, 0.3f, 0.004f);
                break;
            case Kind.Heal:
                s = new Synth(S(0.7));
                {
                    float[] notes = [72, 76, 79, 84];
                    for (int i = 0; i < 4; i++)
                        s.Tone(S(i * 0.08), S(0.15), Hz(notes[i]) * k, Hz(notes[i]) * k, 0.4f, Wave.Bell, 0.003f, 0.1f, 0.2f, 0.25f);
                }
                break;
            case Kind.Up:
                s = new Synth(S(0.45));
                // Vibrato is given as 0 only to reach the cutoff argument after it, which softens
                // the square wave.
                s.Tone(0, S(0.35), 300 * k, 900 * k, 0.5f, Wave.Square, 0.01f, 0.2f, 0.6f, 0.08f, 0, 2500);
                s.Tone(S(0.05), S(0.3), 450 * k, 1350 * k, 0.25f, Wave.Sine, 0.01f, 0.2f, 0.6f, 0.08f);
                break;
            case Kind.Down:
                s = new Synth(S(0.45));
                s.Tone(0, S(0.35), 800 * k, 250 * k, 0.5f, Wave.Square, 0.01f, 0.2f, 0.6f, 0.08f, 0, 2000);
                break;
            case Kind.Meteor:
                s = new Synth(S(1.1));
                s.Noise(0, S(0.6), 0.7f, 300, 2500, false, 0.4f, 0.3f, seed);
                // The impact lands at 0.55 s, before the rising noise ends at 0.6 s, so no gap
                // opens between them.
                s.Tone(S(0.55), S(0.5), 90, 35, 1f, Wave.Sine, 0.002f, 0.2f, 0, 0.1f);
                s.Noise(S(0.55), S(0.5), 0.8f, 1500, 200, false, 0.002f, 0.15f, seed + 1);
                break;
            case Kind.Shield:
            case Kind.Chains:
                s = new Synth(S(0.6));
                // Uneven frequency ratios sound metallic where whole multiples would sound like
                // one note. Volume falls as 0.3 / m, so the 2.4 partial gets 0.125.
                foreach (float m in new[] { 1f, 2.4f, 3.9f, 5.3f })
                    s.Tone(0, S(0.05), 520 * k * m, 520 * k * m, 0.3f / m, Wave.Sine, 0.001f, 0.02f, 0, 0.45f);
                break;
            case Kind.Circle:
            case Kind.Spread:
                s = new Synth(S(0.8));
                for (int i = 0; i < 8; i++)
                    s.Tone(S(i * 0.06), S(0.12), Hz(67 + i * 2) * k, Hz(67 + i * 2) * k, 0.25f, Wave.Sine, 0.01f, 0.1f, 0.3f, 0.2f, 0.01f);
                break;
            case Kind.Stars:
            case Kind.Confuse:
                {
                    s = new Synth(S(0.6));
                    var r = new ArtRandom(seed);
                    for (int i = 0; i < 6; i++)
                    {
                        // Kept in a variable because the tone needs one draw for both its start
                        // and end pitch; two draws would make it slide.
                        float f = Hz(88 + r.I(0, 8)) * k;
                        s.Tone(S(i * 0.07), S(0.04), f, f, 0.3f, Wave.Bell, 0.001f, 0.03f, 0, 0.15f);
                    }
                    break;
                }
            case Kind.Notes:
                s = new Synth(S(0.6));
                {
                    float[] notes = [79, 76, 84];
                    for (int i = 0; i < 3; i++)
                        s.Tone(S(i * 0.13), S(0.11), Hz(notes[i]) * k, Hz(notes[i]) * k, 0.4f, Wave.Triangle, 0.005f, 0.08f, 0.4f, 0.1f);
                }
                break;
            case Kind.Hearts:
            case Kind.SwapDamage:
                s = new Synth(S(0.45));
                s.Tone(0, S(0.1), 500 * k, 900 * k, 0.5f, Wave.Sine, 0.003f, 0.06f, 0.2f, 0.06f);
                s.Tone(S(0.13), S(0.12), 700 * k, 1300 * k, 0.5f, Wave.Sine, 0.003f, 0.06f, 0.2f, 0.08f);
                break;
            case Kind.Explosion:
                s = new Synth(S(1.0));
                s.Noise(0, S(0.95), 1f, 2200, 150, false, 0.002f, 0.3f, seed);
                s.Tone(0, S(0.5), 110 * k, 30, 0.9f, Wave.Sine, 0.002f, 0.2f, 0, 0.2f);
                break;
            case Kind.Pillar:
                s = new Synth(S(1.0));
                // Notes run 60, 64, 68, 73, 77, 81. Each starts 0.07 s later but is 0.04 s
                // shorter, so the last release ends at 0.95 s, within the buffer.
                for (int i = 0; i < 6; i++)
                    s.Tone(S(i * 0.07), S(0.5 - i * 0.04), Hz(60 + i * 4 + (i > 2 ? 1 : 0)) * k, Hz(60 + i * 4 + (i > 2 ? 1 : 0)) * k, 0.22f, Wave.Organ, 0.05f, 0.3f, 0.5f, 0.3f, 0.006f);
                s.Noise(0, S(0.9), 0.12f, 5000, 9000, true, 0.3f, 0.4f, seed);
                break;
            case Kind.FlashGlow:
                s = new Synth(S(0.6));
                s.Noise(0, S(0.55), 0.6f, 4000, 9000, true, 0.2f, 0.15f, seed);
                s.Tone(0, S(0.4), 1200 * k, 2400 * k, 0.3f, Wave.Sine, 0.2f, 0.2f, 0.5f, 0.1f);
                break;
            case Kind.Sleep:
                s = new Synth(S(0.8));
                s.Tone(0, S(0.35), 400 * k, 300 * k, 0.4f, Wave.Triangle, 0.05f, 0.3f, 0.6f, 0.1f, 0.01f);
                s.Tone(S(0.4), S(0.3), 330 * k, 250 * k, 0.3f, Wave.Triangle, 0.05f, 0.3f, 0.6f, 0.1f, 0.01f);
                break;
            case Kind.SealAttack:
            case Kind.SealSkill:
                s = new Synth(S(0.4));
                // Two flat buzzes, the second a fourth lower (220 to 165 Hz), like a refusal.
                s.Tone(0, S(0.08), 220 * k, 220 * k, 0.5f, Wave.Square, 0.001f, 0.05f, 0.3f, 0.05f, 0, 1800);
                s.Tone(S(0.12), S(0.15), 165 * k, 165 * k, 0.5f, Wave.Square, 0.001f, 0.05f, 0.3f, 0.08f, 0, 1800);
                break;
            case Kind.SwapTarget:
            // Kinds with no case of their own also get this up-then-down pair, so s is assigned on
            // every path.
            default:
                s = new Synth(S(0.4));
                s.Tone(0, S(0.12), 600 * k, 900 * k, 0.4f, Wave.Triangle, 0.005f, 0.08f, 0.3f, 0.05f);
                s.Tone(S(0.14), S(0.12), 900 * k, 600 * k, 0.4f, Wave.Triangle, 0.005f, 0.08f, 0.3f, 0.05f);
                break;
        }
        return s;
    }

    /// <summary>
    /// A G major arpeggio over two octaves; the held chord enters at 0.45 s, after the last note
    /// starts at 0.35 s. No hue shift applies.
    /// </summary>
    private static Synth Rare()
    {
        var s = new Synth(S(1.4));
        float[] notes = [67, 71, 74, 79, 83, 86];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(S(i * 0.07), S(0.25), Hz(notes[i]), Hz(notes[i]), 0.35f, Wave.Bell, 0.002f, 0.2f, 0.3f, 0.5f);
        foreach (float m in new[] { 67f, 71f, 74f })
            s.Tone(S(0.45), S(0.5), Hz(m), Hz(m), 0.2f, Wave.Organ, 0.05f, 0.4f, 0.6f, 0.4f, 0.005f);
        s.Noise(S(0.4), S(0.9), 0.1f, 6000, 9000, true, 0.1f, 0.4f, 1000);
        return s;
    }

    private static Synth Defeat()
    {
        var s = new Synth(S(1.1));
        float[] notes = [67, 63, 60, 55];
        // The last note is held for 0.5 s and sags to 0.97 of its pitch, about half a semitone.
        // Its release would reach 1.19 s, so the 1.1 s buffer cuts it and the fade in Finish
        // smooths the end.
        for (int i = 0; i < notes.Length; i++)
            s.Tone(S(i * 0.18), S(i == 3 ? 0.5 : 0.16), Hz(notes[i]), Hz(notes[i]) * (i == 3 ? 0.97f : 1), 0.4f, Wave.Triangle, 0.01f, 0.2f, 0.5f, 0.15f, 0.006f, 2500);
        s.Tone(0, S(0.9), 80, 60, 0.3f, Wave.Sine, 0.02f, 0.5f, 0.3f, 0.1f);
        return s;
    }
}
