using Game.Runtime;
using static Game.Art.Synth;

namespace Game.Art;

/// <summary>
/// Three loopable tracks: "menu", "battle", "boss". The tempo is chosen so a beat is a whole number of
/// samples and the track a whole number of bars; notes that ring past the end are folded back onto the
/// start, so the last sample leads straight into the first. Peaks are scaled to <see cref="Peak"/>.
/// </summary>
public static class MusicArt
{
    public const float Peak = 0.7f;

    private sealed record Style(
        int Bpm, int Bars, int Root, int[][] Chords, float Swing, bool Drums, bool Heavy,
        Wave Lead, Wave Pad, ulong Seed, float LeadVol);

    private static Style? Of(string name) => name switch
    {
        // F major, relaxed: I vi IV V
        "menu" => new(105, 16, 53, [[0, 4, 7], [9, 12, 16], [5, 9, 12], [7, 11, 14]], 0, false, false, Wave.Bell, Wave.Triangle, 11, 0.22f),
        // A minor, driving: i VI III VII
        "battle" => new(140, 24, 57, [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]], 0, true, false, Wave.Square, Wave.Saw, 22, 0.16f),
        // D minor, heavy: i VI iv V
        "boss" => new(150, 24, 50, [[0, 3, 7], [-4, 0, 3], [5, 8, 12], [7, 11, 14]], 0, true, true, Wave.Saw, Wave.Saw, 33, 0.15f),
        _ => null,
    };

    public static SoundBuffer? Track(string name)
    {
        var st = Of(name);
        if (st == null) return null;
        int beat = Rate * 60 / st.Bpm; // exact: 105, 140 and 150 bpm divide 44100 * 60
        int bar = beat * 4;
        var s = new Synth(bar * st.Bars, wrap: true);
        var r = new ArtRandom(st.Seed);

        // a four-bar melody, repeated with variations: A A' B A
        var motif = new int[16];
        for (int i = 0; i < 16; i++) motif[i] = r.I(0, 5);

        for (int b = 0; b < st.Bars; b++)
        {
            int at = b * bar;
            var chord = st.Chords[b % st.Chords.Length];
            int root = st.Root + chord[0];
            int section = (b / 4) % 4;

            // pad: the chord held for the bar
            foreach (int iv in chord)
                s.Tone(at, bar - S(0.05), Hz(st.Root + 12 + iv), Hz(st.Root + 12 + iv), st.Heavy ? 0.07f : 0.09f, st.Pad,
                    0.15f, 0.8f, 0.7f, 0.3f, 0.003f, st.Pad == Wave.Saw ? 1400 : 3000);

            // bass
            if (st.Drums)
            {
                int steps = st.Heavy ? 16 : 8;
                int step = bar / steps;
                for (int i = 0; i < steps; i++)
                {
                    int note = root - 12 + (i % 8 == 6 && !st.Heavy ? 7 : 0) + (st.Heavy && i % 4 == 3 ? 12 : 0);
                    s.Tone(at + i * step, step - S(0.02), Hz(note), Hz(note), 0.32f, Wave.Saw, 0.003f, 0.08f, 0.5f, 0.03f, 0, 900);
                }
            }
            else
            {
                s.Tone(at, beat * 2 - S(0.05), Hz(root - 12), Hz(root - 12), 0.3f, Wave.Triangle, 0.01f, 0.5f, 0.6f, 0.15f);
                s.Tone(at + beat * 2, beat * 2 - S(0.05), Hz(root - 5), Hz(root - 5), 0.25f, Wave.Triangle, 0.01f, 0.5f, 0.6f, 0.15f);
            }

            // drums
            if (st.Drums)
            {
                for (int q = 0; q < 4; q++)
                {
                    int t = at + q * beat;
                    if (q % 2 == 0 || (st.Heavy && q == 3)) s.Kick(t, 0.7f);
                    if (q % 2 == 1) s.Snare(t, 0.35f, (ulong)(b * 8 + q));
                    s.Hat(t + beat / 2, 0.12f, (ulong)(b * 16 + q + 500));
                    if (st.Heavy) s.Hat(t, 0.08f, (ulong)(b * 16 + q + 900));
                }
                if (b % 8 == 7)
                    for (int i = 0; i < 4; i++) s.Snare(at + beat * 3 + i * beat / 4, 0.2f + i * 0.05f, (ulong)(b * 40 + i + 3000));
            }
            else
            {
                for (int q = 0; q < 4; q++) s.Hat(at + q * beat + beat / 2, 0.05f, (ulong)(b * 16 + q + 500));
            }

            // melody: eighth notes from the chord and the scale, resting sometimes
            if (section == 3 && b % 2 == 1 && !st.Drums) continue; // the menu breathes in its last part
            int eighth = beat / 2;
            for (int e = 0; e < 8; e++)
            {
                int idx = (b % 4) * 4 + e / 2;
                int pick = motif[idx];
                if (section == 1 && e >= 4) pick = (pick + 2) % 5;
                if (section == 2) pick = (pick + 3) % 5;
                bool rest = (e % 2 == 1) && ((pick + e + b) % 3 != 0);
                if (rest) continue;
                int len = (e % 2 == 0 && (pick % 2 == 0)) ? eighth * 2 : eighth;
                int deg = pick switch { 0 => chord[0], 1 => chord[1], 2 => chord[2], 3 => chord[0] + 12, _ => chord[1] + 12 };
                int note = st.Root + 12 + deg + (section == 2 ? 12 : 0);
                if (st.Heavy) note -= 12;
                s.Tone(at + e * eighth, len - S(0.03), Hz(note), Hz(note), st.LeadVol, st.Lead,
                    0.008f, 0.25f, 0.5f, 0.12f, 0.004f, st.Lead == Wave.Bell ? 6000 : 2600);
            }
        }
        return new SoundBuffer(Rate, s.Finish(Peak, false), loop: true);
    }
}
