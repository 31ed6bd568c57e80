namespace Orchard.Content.Sounds;

public sealed partial class SoundBank
{
    private const int MusicTempo = 140;
    private const int EighthsPerBar = 8;

    /// <summary>At 140 beats a minute an eighth note is a whole number of samples, so the loop is exact.</summary>
    private const int Eighth = Synth.SampleRate * 60 / MusicTempo / 2;

    /// <summary>The menu tune, one bar a line: note and length in eighths; R rests.</summary>
    private static readonly string[] MenuMelody =
    [
        "C5:1 E5:1 G5:2 E5:1 G5:1 C6:2",
        "B5:2 A5:1 G5:1 D5:4",
        "C5:1 E5:1 A5:2 G5:1 E5:1 A5:2",
        "G5:2 F5:1 E5:1 F5:2 A5:2",
        "G5:2 E5:1 C5:1 E5:2 G5:2",
        "F5:1 E5:1 D5:2 G5:2 B5:2",
        "A5:2 C6:2 B5:2 D6:2",
        "C6:4 R:2 G5:2",
        "A5:2 C6:1 A5:1 F5:2 A5:2",
        "G5:2 E5:1 G5:1 C6:4",
        "F5:1 E5:1 D5:2 F5:2 A5:2",
        "G5:3 F5:1 E5:2 D5:2",
        "A5:2 C6:2 A5:2 F5:2",
        "G5:2 C6:2 E6:2 C6:2",
        "D6:2 C6:1 A5:1 F5:2 D6:2",
        "B5:2 A5:1 G5:1 F5:2 D5:2",
    ];

    /// <summary>The chords under each bar; two in a bar split it in halves.</summary>
    private static readonly string[] MenuChords =
    [
        "C", "G", "Am", "F", "C", "G", "F G", "C",
        "F", "C", "Dm", "G", "F", "C", "Dm", "G",
    ];

    /// <summary>Each chord's bass root and the three notes strummed on the off-beats, voiced close around middle C.</summary>
    private static readonly Dictionary<string, (int Root, int[] Strum)> ChordShapes = new(StringComparer.Ordinal)
    {
        ["C"] = (48, [60, 64, 67]),
        ["G"] = (43, [59, 62, 67]),
        ["Am"] = (45, [57, 60, 64]),
        ["F"] = (41, [57, 60, 65]),
        ["Dm"] = (50, [57, 62, 65]),
    };

    /// <summary>Bass steps within a chord, one per beat: root, fifth, octave, fifth.</summary>
    private static readonly int[] BassSteps = [0, 7, 12, 7];

    /// <summary>
    /// The menu's looping tune: sixteen bars at 140 beats a minute of a square-wave melody doubled by a chime,
    /// a bouncing triangle bass, strummed off-beat chords and light drums. Every note is written round the
    /// loop, so tails that ring past the end sound at the start and the join is seamless.
    /// </summary>
    private static float[] MenuMusic(SynthNoise noise)
    {
        int loop = Eighth * EighthsPerBar * MenuMelody.Length;
        var melody = new float[loop];
        float eighthSeconds = Eighth / (float)Synth.SampleRate;

        // Notes recur, and a note's samples depend only on its pitch and length: render each kind once.
        var leadNotes = new Dictionary<(int, int), float[]>();
        var chimes = new Dictionary<int, float[]>();
        var bassNotes = new Dictionary<int, float[]>();

        int at = 0;
        foreach (string bar in MenuMelody)
        {
            int barStart = at;
            foreach (var (note, eighths) in ParseBar(bar))
            {
                if (note is int n)
                {
                    float gate = eighths * eighthSeconds * 0.85f;
                    SynthMix.AddWrapped(melody, Once(leadNotes, (n, eighths), () => Lead.Render(SynthGlide.Steady(Note(n)), gate, 0.3f)), at);
                    SynthMix.AddWrapped(melody, Once(chimes, n, () => SynthBell.Chime.Render(Note(n + 12), 0.2f, 0.07f)), at);
                }
                at += eighths * Eighth;
            }
            if (at - barStart != EighthsPerBar * Eighth) throw new InvalidOperationException($"the bar \"{bar}\" is not {EighthsPerBar} eighths long");
        }
        new SynthEcho(0.09f, feedback: 0.3f, wet: 0.22f).ApplyLooped(melody);

        // The backing takes no echo, so it is added straight onto the echoed melody: one loop-long buffer, not two.
        float[] backing = melody;

        for (int b = 0; b < MenuChords.Length; b++)
        {
            string[] chords = MenuChords[b].Split(' ');
            int span = EighthsPerBar / chords.Length;
            for (int c = 0; c < chords.Length; c++)
            {
                var (root, strum) = ChordShapes[chords[c]];
                int chordStart = ((b * EighthsPerBar) + (c * span)) * Eighth;
                for (int beat = 0; beat < span / 2; beat++)
                {
                    int beatStart = chordStart + (beat * 2 * Eighth);
                    int step = root + BassSteps[beat % BassSteps.Length];
                    SynthMix.AddWrapped(backing, Once(bassNotes, step, () => Bass.Render(SynthGlide.Steady(Note(step)), eighthSeconds * 1.4f, 0.42f)), beatStart);
                    Strum(backing, beatStart + Eighth, strum, noise, 0.16f);
                }
            }
            for (int e = 0; e < EighthsPerBar; e++)
            {
                int start = ((b * EighthsPerBar) + e) * Eighth;
                if (e % 4 == 0) SynthDrum.Kick(backing, start, 0.45f, wrap: true);
                if (e % 4 == 2) SynthDrum.Snare(backing, start, noise, 0.2f, wrap: true);
                bool turnaround = e == EighthsPerBar - 1 && b % 8 == 7;
                SynthDrum.Hat(backing, start, noise, e % 2 == 0 ? 0.07f : 0.1f, open: turnaround, wrap: true);
            }
        }

        return melody;
    }

    private static float[] Once<TKey>(Dictionary<TKey, float[]> made, TKey key, Func<float[]> render)
        where TKey : notnull
    {
        if (!made.TryGetValue(key, out float[]? samples))
        {
            samples = render();
            made.Add(key, samples);
        }
        return samples;
    }

    /// <summary>A quick down-strum of plucked strings, a few milliseconds apart, into a loop.</summary>
    private static void Strum(float[] loop, int start, int[] notes, SynthNoise noise, float gain)
    {
        var ring = new float[At(0.28)];
        for (int k = 0; k < notes.Length; k++)
        {
            Array.Clear(ring);
            var pluck = new SynthPluck(Note(notes[k]), noise, brightness: 0.55f, sustain: 0.985f);
            var decay = new SynthDecay(0.1f, 0.28f);
            for (int i = 0; i < ring.Length; i++) ring[i] = pluck.Next() * decay.Next();
            SynthMix.AddWrapped(loop, ring, start + (k * At(0.008)), gain);
        }
    }

    /// <summary>Reads one bar such as "C5:1 E5:1 R:2": note numbers (null for rests) with lengths in eighths.</summary>
    private static IEnumerable<(int? Note, int Eighths)> ParseBar(string bar)
    {
        foreach (string token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string name = token[..colon];
            int eighths = int.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            yield return (name == "R" ? null : NoteNumber(name), eighths);
        }
    }

    /// <summary>"C5" → 72, "F#4" → 66, "Bb3" → 58.</summary>
    private static int NoteNumber(string name)
    {
        int semitone = "C D EF G A B".IndexOf(name[0]);
        if (semitone < 0) throw new FormatException($"\"{name}\" is not a note");
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return ((octave + 1) * 12) + semitone;
    }
}
