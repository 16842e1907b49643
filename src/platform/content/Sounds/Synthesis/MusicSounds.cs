/*
 * Composes the menu loop and the two jingles by writing notes from Instruments into one float
 * buffer, with times worked out in seconds from the beat length. Brass, pad and bass render
 * straight into the buffer, while drum hits are rendered once and mixed in at sample offsets.
 * Reverb comes after the notes, and normalising comes last because the earlier steps change the
 * peak. The menu loop also folds its overhanging tail back onto its start, where the jingles fade
 * out instead.
 */
namespace Zolta.Content;

/// <summary>The menu music loop and the two result jingles.</summary>
internal static class MusicSounds
{
    /// <summary>
    /// Bar counts from zero, Beat and Length are in beats within a four-beat bar, and Pitch is a
    /// MIDI note number.
    /// </summary>
    readonly record struct Note(int Bar, float Beat, float Length, float Pitch);

    // A minor, marching at 120 beats a minute: twelve bars, three four-bar phrases.
    static readonly Note[] Melody =
    {
        new(0, 0, 0.75f, 64), new(0, 0.75f, 0.25f, 64), new(0, 1, 1, 69), new(0, 2, 1, 71), new(0, 3, 1, 72),
        new(1, 0, 1, 71), new(1, 1, 1, 69), new(1, 2, 2, 64),
        new(2, 0, 0.75f, 65), new(2, 0.75f, 0.25f, 65), new(2, 1, 1, 69), new(2, 2, 1, 72), new(2, 3, 1, 74),
        new(3, 0, 1.5f, 74), new(3, 1.5f, 0.5f, 72), new(3, 2, 2, 71),
        new(4, 0, 0.75f, 64), new(4, 0.75f, 0.25f, 64), new(4, 1, 1, 69), new(4, 2, 1, 71), new(4, 3, 1, 72),
        new(5, 0, 1.5f, 76), new(5, 1.5f, 0.5f, 74), new(5, 2, 2, 72),
        new(6, 0, 1, 72), new(6, 1, 1, 69), new(6, 2, 1, 65), new(6, 3, 1, 69),
        new(7, 0, 1.5f, 71), new(7, 1.5f, 0.5f, 68), new(7, 2, 2, 64),
        new(8, 0, 0.75f, 74), new(8, 0.75f, 0.25f, 74), new(8, 1, 1, 77), new(8, 2, 1, 76), new(8, 3, 1, 74),
        new(9, 0, 1.5f, 72), new(9, 1.5f, 0.5f, 71), new(9, 2, 2, 69),
        new(10, 0, 0.75f, 74), new(10, 0.75f, 0.25f, 74), new(10, 1, 1, 77), new(10, 2, 1, 81), new(10, 3, 1, 77),
        new(11, 0, 2, 76), new(11, 2, 1, 71), new(11, 3, 1, 68),
    };

    // Root of each bar's chord (bass octave) and the chord's quality.
    static readonly int[] Roots = { 45, 45, 41, 43, 45, 45, 41, 40, 38, 45, 38, 40 };
    /// <summary>
    /// Read by bar index alongside Roots, so both need an entry for each of the twelve bars. Bar 11
    /// has root 40 and false, E major, which matches the G sharp (68) in the melody.
    /// </summary>
    static readonly bool[] Minor = { true, true, false, false, true, true, false, false, true, true, true, false };

    // One bar of marching snare in sixteenths: step and strength.
    static readonly (int step, float vel)[] SnareBar = { (0, 1f), (3, 0.45f), (4, 0.8f), (8, 0.9f), (11, 0.45f), (12, 0.8f), (14, 0.4f), (15, 0.55f) };

    /// <summary>
    /// Renders 24 s of music on a longer canvas, then folds it to exactly the loop length.
    /// </summary>
    public static float[] MenuMusic(int rate)
    {
        const float beat = 0.5f, bar = beat * 4;
        const int bars = 12;
        float length = bars * bar;
        int n = Synth.Samples(length, rate);
        // Three spare seconds catch releases, drum decays and reverb that run past the last bar;
        // WrapLoop later brings them round to the start.
        var buf = new float[n + rate * 3];

        var kick = Instruments.Kick(rate);
        var snare = Instruments.Snare(rate);
        var crash = Instruments.Crash(rate);
        // Tuned to the roots A, D and E: A and D open the phrases, E leads back into the loop.
        var timpA = Instruments.Timpani(rate, 45);
        var timpD = Instruments.Timpani(rate, 38);
        var timpE = Instruments.Timpani(rate, 40);

        // Allocated once outside the loop, since stackalloc memory is only freed when the method
        // returns; each bar overwrites it.
        Span<float> chord = stackalloc float[3];
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            int root = Roots[b];
            // Chord voiced around middle C: root, third, fifth.
            float r = root + 12;
            chord[0] = r;
            // A minor third is 3 semitones, a major third 4. Bar 0 (root 45, minor) gives 57, 60,
            // 64; bar 2 (root 41, major) gives 53, 57, 60.
            chord[1] = r + (Minor[b] ? 3 : 4);
            chord[2] = r + 7;
            // The pad's 0.5 s release rings into the next bar, so the chords overlap rather than
            // leave a gap.
            Instruments.Pad(buf, rate, t0, bar, chord, 0.045f);

            Instruments.Bass(buf, rate, t0, beat * 0.9f, root, 0.3f);
            Instruments.Bass(buf, rate, t0 + beat, beat * 0.9f, root, 0.25f);
            Instruments.Bass(buf, rate, t0 + 2 * beat, beat * 0.9f, root + 7, 0.27f);
            Instruments.Bass(buf, rate, t0 + 3 * beat, beat * 0.9f, root, 0.25f);

            Synth.Mix(buf, kick, Synth.Samples(t0, rate), 0.5f);
            Synth.Mix(buf, kick, Synth.Samples(t0 + 2 * beat, rate), 0.42f);
            // True for bars 3, 7 and 11, the last of each phrase. Their pattern hits from step 12
            // on are skipped so the roll has the fourth beat to itself.
            bool roll = b % 4 == 3;
            foreach (var (step, vel) in SnareBar)
            {
                if (roll && step >= 12) continue;
                Synth.Mix(buf, snare, Synth.Samples(t0 + step * beat / 4, rate), 0.22f * vel);
            }
            // Eight hits 62.5 ms apart swell from 0.3 to 0.86 of the snare level.
            if (roll)
                for (int k = 0; k < 8; k++) // a 32nd-note roll into the next phrase
                    Synth.Mix(buf, snare, Synth.Samples(t0 + 3 * beat + k * beat / 8, rate), 0.22f * (0.3f + 0.08f * k));
            if (b % 4 == 0)
            {
                // Bar 8 is the phrase that opens on D, so it takes the D drum. The crash marks
                // bars 0 and 8 but skips bar 4.
                Synth.Mix(buf, b == 8 ? timpD : timpA, Synth.Samples(t0, rate), 0.4f);
                if (b != 4) Synth.Mix(buf, crash, Synth.Samples(t0, rate), 0.16f);
            }
        }
        // Three timpani strokes on the dominant turn the loop back to its start.
        foreach (int step in new[] { 12, 14, 15 })
            Synth.Mix(buf, timpE, Synth.Samples(11 * bar + step * beat / 4, rate), 0.35f);

        // Holding 95% of the written length starts each release just before the next note, so
        // repeated pitches are struck afresh.
        foreach (var note in Melody)
            Instruments.Brass(buf, rate, note.Bar * bar + note.Beat * beat, note.Length * beat * 0.95f, note.Pitch, 0.16f);

        // Reverb must precede the wrap: its tail beyond 24 s is then folded into the opening, and
        // the seam keeps its echo.
        Synth.Reverb(buf, rate, 0.55f, 0.5f, 0.22f);
        var loop = Synth.WrapLoop(buf, n);
        Synth.RemoveDc(loop, rate);
        Synth.Normalize(loop, 0.85f);
        return loop;
    }

    /// <summary>A short brass fanfare in C major with a snare roll into a crash.</summary>
    public static float[] LevelComplete(int rate)
    {
        // At 140 beats a minute a beat is about 0.43 s.
        const float beat = 60f / 140f;
        var buf = Synth.Buffer(3.2f, rate);
        var snare = Instruments.Snare(rate);
        // Twelve hits, six to a beat, fill the first two beats and climb from 0.12 to 0.34.
        for (int k = 0; k < 12; k++) Synth.Mix(buf, snare, Synth.Samples(k * beat / 6, rate), 0.12f + 0.02f * k);
        // Three triplet pickups on G lead to C; the final argument 0 turns vibrato off for these
        // short notes.
        float third = beat / 3;
        Instruments.Brass(buf, rate, 0, third * 0.8f, 67, 0.2f, 0);
        Instruments.Brass(buf, rate, third, third * 0.8f, 67, 0.2f, 0);
        Instruments.Brass(buf, rate, 2 * third, third * 0.8f, 67, 0.2f, 0);
        Instruments.Brass(buf, rate, beat, beat * 0.9f, 72, 0.22f, 0);
        Instruments.Brass(buf, rate, 2 * beat, beat * 0.45f, 76, 0.22f, 0);
        // The last chord is held 2.5 × 1.4 = 3.5 beats, or 1.5 s, from about 1.07 s, so even the
        // pad's release ends inside the 3.2 s buffer.
        float hold = 2.5f * beat;
        Instruments.Brass(buf, rate, 2.5f * beat, hold * 1.4f, 79, 0.24f);
        Instruments.Brass(buf, rate, 2.5f * beat, hold * 1.4f, 76, 0.14f);
        Instruments.Brass(buf, rate, 2.5f * beat, hold * 1.4f, 72, 0.12f);
        Instruments.Pad(buf, rate, 2.5f * beat, hold * 1.4f, stackalloc float[] { 48, 55, 60, 64 }, 0.05f);
        int hit = Synth.Samples(2.5f * beat, rate);
        Synth.Mix(buf, Instruments.Crash(rate), hit, 0.22f);
        Synth.Mix(buf, Instruments.Timpani(rate, 36), hit, 0.5f);
        Synth.Mix(buf, Instruments.Timpani(rate, 43), Synth.Samples(beat, rate), 0.3f);
        Synth.Reverb(buf, rate, 0.6f, 0.5f, 0.25f);
        // Fading after the reverb brings its tail to rest at the buffer end, where it would
        // otherwise stop abruptly.
        Synth.FadeOut(buf, rate, 0.5f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>A slow falling line in A minor over a timpani roll.</summary>
    public static float[] GameOver(int rate)
    {
        const float beat = 60f / 70f;
        var buf = Synth.Buffer(3.8f, rate);
        Instruments.Brass(buf, rate, 0, beat * 0.7f, 64, 0.2f, 0.5f);
        Instruments.Brass(buf, rate, 0.75f * beat, beat * 0.7f, 62, 0.2f, 0.5f);
        Instruments.Brass(buf, rate, 1.5f * beat, beat * 0.7f, 60, 0.2f, 0.5f);
        // The line lands on B over a low E, with much stronger vibrato than the notes before it.
        Instruments.Brass(buf, rate, 2.25f * beat, beat * 1.5f, 59, 0.22f, 2.5f);
        Instruments.Brass(buf, rate, 2.25f * beat, beat * 1.5f, 52, 0.12f, 2.5f);
        Instruments.Pad(buf, rate, 0, 3.6f * beat, stackalloc float[] { 45, 52, 57, 60 }, 0.04f);
        var timp = Instruments.Timpani(rate, 33);
        // Fourteen strokes 55 ms apart grow from 0.08 to 0.236 under the final note, then one at
        // 0.45 lands 0.77 s after the roll began.
        for (int k = 0; k < 14; k++) Synth.Mix(buf, timp, Synth.Samples(2.25f * beat + k * 0.055f, rate), 0.08f + 0.012f * k);
        Synth.Mix(buf, timp, Synth.Samples(2.25f * beat + 14 * 0.055f, rate), 0.45f);
        Synth.Reverb(buf, rate, 0.7f, 0.5f, 0.28f);
        Synth.FadeOut(buf, rate, 0.6f);
        Synth.Normalize(buf, 0.88f);
        return buf;
    }
}
