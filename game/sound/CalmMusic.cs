using Forecourt.Engine;
using static Forecourt.Engine.AudioSynth;
using static StationClips;

/// <summary>
/// The music bed: 48 bars at 92 bpm (just over two minutes before it repeats) of a calm song in F, one chord a
/// bar, in seven sections that each play their chords, tune, keys, bass and drums their own way, so no stretch
/// comes back the same: A, A again lower with broken chords and a walking bass, B on new chords with a high
/// tune, a break of soft chords and a few bell notes, A a third time pushed off the beat, B again, and a turn
/// that leads back to the start. Keys and bass carry their pitch in their overtones more than in the
/// fundamental, so the song is there on small speakers too. It is rendered a bar at a time
/// (<see cref="RenderBar"/>), so a boot job can spread it over frames.
/// </summary>
static class CalmMusic
{
    /// <summary>The music is soft and low: half the rate holds all of it at half the memory.</summary>
    public const int Rate = AudioClip.DefaultSampleRate / 2;

    public const float Beat = 60f / 92f;
    public const float BarSeconds = 4 * Beat;

    /// <summary>Past the last bar the rendering rings on this long; that tail is folded onto the start.</summary>
    const float TailSeconds = 3f;

    enum Keys { Push, Broken, Offbeat, Pad }
    enum Bass { Long, Walk, Syncopated, Single }

    /// <summary>A section: its chords (names below), how each part plays, and its tune as (bar, beat, note) from its first bar.</summary>
    sealed record Section(string Chords, Keys Keys, Bass Bass, bool Kick, bool Shaker, (int Bar, float Beat, int Note)[] Tune, bool Bells = false);

    static readonly Dictionary<string, (int[] Notes, int Root)> Chords = new()
    {
        ["F"] = ([53, 57, 60, 64], 41),
        ["Dm"] = ([50, 53, 57, 60], 38),
        ["Gm"] = ([55, 58, 62, 65], 43),
        // C9 without its root, and its suspended form that turns back to F.
        ["C"] = ([52, 55, 58, 62], 36),
        ["Cs"] = ([53, 55, 58, 62], 36),
        ["Bb"] = ([53, 57, 58, 62], 46),
        ["Am"] = ([52, 55, 57, 60], 45),
    };

    static readonly Section[] Song =
    [
        new("F Dm Gm C F Dm Gm C", Keys.Push, Bass.Long, Kick: true, Shaker: true,
        [
            (0, 0f, 81), (0, 1.5f, 84), (0, 3f, 81), (1, 0f, 77), (1, 2f, 79), (2, 0f, 82), (2, 1.5f, 81), (2, 3f, 79), (3, 0f, 76), (3, 2f, 79),
            (4, 0f, 81), (4, 1.5f, 84), (4, 3f, 86), (5, 0f, 84), (5, 2f, 81), (6, 0f, 79), (6, 1.5f, 82), (6, 3f, 81), (7, 0f, 79), (7, 2.5f, 76),
        ]),
        new("F Dm Gm C F Dm Gm C", Keys.Broken, Bass.Walk, Kick: true, Shaker: false,
        [
            (0, 0f, 72), (0, 0.5f, 74), (0, 1f, 77), (0, 2f, 81), (0, 3f, 79), (1, 0f, 77), (1, 1.5f, 74), (1, 3f, 72),
            (2, 0f, 74), (2, 0.5f, 77), (2, 1f, 79), (2, 2f, 82), (2, 3.5f, 81), (3, 0f, 79), (3, 2f, 76), (3, 3f, 72),
            (4, 0f, 81), (4, 1f, 79), (4, 1.5f, 77), (4, 2f, 76), (4, 3f, 77), (5, 0f, 74), (5, 2f, 77), (5, 3f, 81),
            (6, 0f, 82), (6, 0.5f, 81), (6, 1f, 79), (6, 2f, 74), (6, 3f, 79), (7, 0f, 76), (7, 1f, 79), (7, 2f, 72),
        ]),
        new("Bb Am Gm F Bb Am Dm Cs", Keys.Pad, Bass.Long, Kick: false, Shaker: true,
        [
            (0, 0f, 86), (0, 2f, 84), (1, 0f, 84), (1, 1.5f, 81), (1, 3f, 79), (2, 0f, 82), (2, 2f, 86), (3, 0f, 84), (3, 2.5f, 81),
            (4, 0f, 86), (4, 1f, 88), (4, 2f, 89), (5, 0f, 88), (5, 2f, 84), (6, 0f, 86), (6, 1.5f, 81), (6, 3f, 77), (7, 0f, 79), (7, 2f, 77), (7, 3f, 79),
        ]),
        new("Dm Bb Gm C", Keys.Pad, Bass.Single, Kick: false, Shaker: false,
        [
            (0, 0f, 81), (1, 1f, 77), (2, 0f, 79), (2, 2f, 74), (3, 0f, 76), (3, 3f, 79),
        ], Bells: true),
        new("F Dm Gm C F Dm Gm C", Keys.Offbeat, Bass.Syncopated, Kick: true, Shaker: true,
        [
            (0, 0.5f, 81), (0, 1.5f, 84), (0, 2.5f, 86), (0, 3f, 84), (1, 0f, 81), (1, 2f, 77), (1, 3.5f, 79),
            (2, 0f, 82), (2, 1f, 86), (2, 2f, 84), (2, 3f, 82), (3, 0f, 81), (3, 2f, 79), (3, 3f, 76),
            (4, 0f, 77), (4, 0.5f, 81), (4, 1f, 84), (4, 2f, 89), (4, 3f, 88), (5, 0f, 86), (5, 2f, 84), (5, 3f, 81),
            (6, 0f, 82), (6, 1.5f, 79), (6, 3f, 82), (7, 0f, 81), (7, 2f, 77),
        ]),
        new("Bb Am Gm F Bb Am Dm Cs", Keys.Push, Bass.Walk, Kick: true, Shaker: false,
        [
            (0, 0f, 74), (0, 1f, 77), (0, 2f, 81), (0, 3f, 82), (1, 0f, 81), (1, 2f, 76), (2, 0f, 79), (2, 1f, 82), (2, 2f, 86), (2, 3f, 84),
            (3, 0f, 81), (3, 3f, 77), (4, 0f, 82), (4, 1.5f, 86), (4, 3f, 84), (5, 0f, 84), (5, 1f, 81), (5, 2f, 76),
            (6, 0f, 77), (6, 1f, 81), (6, 2f, 84), (6, 3f, 86), (7, 0f, 84), (7, 2f, 79),
        ]),
        new("F Dm Gm C", Keys.Pad, Bass.Long, Kick: false, Shaker: true,
        [
            (0, 0f, 84), (0, 1f, 81), (0, 2f, 77), (1, 0f, 81), (1, 1.5f, 77), (1, 3f, 74), (2, 0f, 79), (2, 1f, 77), (2, 2f, 74), (2, 3f, 70),
            (3, 0f, 72), (3, 2f, 76), (3, 3f, 79),
        ]),
    ];

    /// <summary>Every bar of the song in order: its section, the bar within it and the chord.</summary>
    static readonly (Section Section, int BarInSection, string Chord)[] Bars =
        Song.SelectMany(s => s.Chords.Split(' ').Select((chord, i) => (s, i, chord))).ToArray();

    public static int BarCount => Bars.Length;

    public static float Seconds => BarCount * BarSeconds;

    /// <summary>
    /// The song being made: the whole song's buffer and the tail it rings on with, and the notes made so far: most
    /// sound many times, and adding one made before costs a tenth of making it again (at most a sample's worth of
    /// timing, which no ear hears). The tune's notes are kept to the end; chords and bass, which each section
    /// plays its own way, only through their section, so the notes kept stay a few megabytes.
    /// </summary>
    public sealed class Rendering
    {
        readonly float[] _song = Buffer(Seconds + TailSeconds, Rate);
        readonly Dictionary<(char Voice, int Note, float Amplitude, float Length, float Attack), float[]> _notes = new();

        /// <summary>Adds one bar (chords, bass, drums and the tune's notes in it).</summary>
        public void RenderBar(int bar)
        {
            if (Bars[bar].BarInSection == 0)
                foreach (var key in _notes.Keys)
                    if (key.Voice is ChordVoice or BassVoice) _notes.Remove(key);
            CalmMusic.RenderBar(this, bar);
        }

        /// <summary>The loop: the rendering's tail folded onto its start, at the music's level.</summary>
        public AudioClip Finish(string name)
        {
            _notes.Clear();
            var loop = FoldTail(_song, (int)MathF.Round(Seconds * Rate));
            Normalise(loop, 0.5f);
            return AudioClip.FromSamples(name, loop, 1, Rate);
        }

        /// <summary>Adds a note at <paramref name="at"/> seconds, made by <paramref name="draw"/> (from 0, into a buffer of <paramref name="seconds"/>) the first time.</summary>
        public void Note(float at, (char, int, float, float, float) key, float seconds, Action<float[]> draw)
        {
            if (!_notes.TryGetValue(key, out var note))
            {
                note = Buffer(seconds, Rate);
                draw(note);
                _notes[key] = note;
            }
            int from = (int)MathF.Round(at * Rate);
            int count = Math.Min(note.Length, _song.Length - from);
            for (int i = 0; i < count; i++) _song[from + i] += note[i];
        }

        /// <summary>Sounds that are never the same twice (a shaker's noise) go straight into the song.</summary>
        public float[] Samples => _song;
    }

    public static Rendering NewRendering() => new();

    const char ChordVoice = 'k', BassVoice = 'b';

    static void RenderBar(Rendering r, int bar)
    {
        var (section, inSection, name) = Bars[bar];
        var (notes, root) = Chords[name];
        float at = bar * BarSeconds;
        // The second half of a section lifts its chords an inversion, so its four bars are not the first four again.
        bool lifted = inSection >= 4;
        foreach (int n in notes)
        {
            int note = lifted && n == notes[0] ? n + 12 : n;
            switch (section.Keys)
            {
                case Keys.Push:
                    KeyNote(r, at, note, 0.3f, 3.2f * Beat);
                    KeyNote(r, at + 2.5f * Beat, note, 0.16f, 1.2f * Beat);
                    break;
                case Keys.Offbeat:
                    KeyNote(r, at + 0.5f * Beat, note, 0.22f, 0.8f * Beat);
                    KeyNote(r, at + 1.5f * Beat, note, 0.12f, 0.4f * Beat);
                    KeyNote(r, at + 2.5f * Beat, note, 0.22f, 1.3f * Beat);
                    break;
                case Keys.Pad:
                    KeyNote(r, at, note, section.Bells ? 0.2f : 0.26f, 3.9f * Beat, attack: 0.25f);
                    break;
            }
        }
        if (section.Keys == Keys.Broken)
        {
            int[] order = lifted ? [3, 2, 1, 0, 1, 2, 3, 2] : [0, 1, 2, 3, 2, 1, 2, 3];
            for (int eighth = 0; eighth < 8; eighth++)
                KeyNote(r, at + eighth * Beat / 2, notes[order[eighth]], eighth % 2 == 0 ? 0.24f : 0.17f, 1.5f * Beat);
        }

        int fifth = root + 7, octave = root + 12;
        switch (section.Bass)
        {
            case Bass.Long:
                BassNote(r, at, root, 0.9f, 2.4f * Beat);
                BassNote(r, at + (lifted ? 3f : 2.5f) * Beat, name.StartsWith('C') != lifted ? fifth : octave, 0.5f, (lifted ? 0.9f : 1.2f) * Beat);
                break;
            case Bass.Walk:
                int[] walk = lifted ? [root, octave, fifth, root + 3] : [root, fifth, octave, fifth];
                for (int q = 0; q < 4; q++) BassNote(r, at + q * Beat, walk[q], q == 0 ? 0.8f : 0.55f, 0.9f * Beat);
                break;
            case Bass.Syncopated:
                BassNote(r, at, root, 0.85f, 1.3f * Beat);
                BassNote(r, at + 1.5f * Beat, octave, 0.45f, 0.4f * Beat);
                BassNote(r, at + 2.5f * Beat, lifted ? fifth : root, 0.6f, 1.3f * Beat);
                break;
            case Bass.Single:
                BassNote(r, at, root, 0.6f, 3.6f * Beat);
                break;
        }

        if (section.Shaker)
            for (int eighth = 0; eighth < 8; eighth++)
                Shaker(r, at + eighth * Beat / 2, eighth % 2 == 1 ? 0.05f : 0.025f, bar * 8 + eighth);
        if (section.Kick)
        {
            Kick(r, at, 0.5f);
            Kick(r, at + (section.Bass == Bass.Syncopated ? 2.5f : 2f) * Beat, 0.35f);
        }

        foreach (var (tuneBar, beat, note) in section.Tune)
        {
            if (tuneBar != inSection) continue;
            float when = at + beat * Beat;
            if (section.Bells) Bell(r, when, note);
            else Mallet(r, when, note);
        }
    }

    static void KeyNote(Rendering r, float at, int note, float amplitude, float length, float attack = 0.006f) =>
        r.Note(at, (ChordVoice, note, amplitude, length, attack), length + 0.36f, b =>
        {
            foreach (var (ratio, amp, decay) in PianoPartials)
                AddTone(b, Rate, 0f, Midi(note) * ratio, amplitude * amp, attack, 1.4f * decay, length, 0.35f);
        });

    /// <summary>A round bass whose second and third partials carry the note where small speakers drop the fundamental.</summary>
    static void BassNote(Rendering r, float at, int note, float amplitude, float length) =>
        r.Note(at, (BassVoice, note, amplitude, length, 0f), length + 0.21f, b =>
        {
            AddTone(b, Rate, 0f, Midi(note), amplitude * 0.55f, 0.01f, 1.2f, length, 0.2f);
            AddTone(b, Rate, 0f, Midi(note) * 2f, amplitude * 0.45f, 0.01f, 0.6f, length, 0.2f);
            AddTone(b, Rate, 0f, Midi(note) * 3f, amplitude * 0.15f, 0.01f, 0.3f, length, 0.2f);
        });

    static void Mallet(Rendering r, float at, int note) =>
        r.Note(at, ('m', note, 0f, 0f, 0f), 4f, b => Struck(b, Rate, 0f, Midi(note), 0.22f, 0.5f, MarimbaPartials));

    static void Bell(Rendering r, float at, int note) =>
        r.Note(at, ('l', note, 0f, 0f, 0f), 8f, b => Struck(b, Rate, 0f, Midi(note), 0.14f, 1.1f, BellPartials));

    static void Shaker(Rendering r, float at, float amplitude, int seed) =>
        AddNoise(r.Samples, Rate, at, 0.07f, t => amplitude * MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.02f), _ => 3600f, NoiseShape.HighPass, 0.7f, seed: 900 + seed);

    /// <summary>A soft kick that lands higher than a club's, with a knock at its start for small speakers.</summary>
    static void Kick(Rendering r, float at, float amplitude) =>
        r.Note(at, ('d', 0, amplitude, 0f, 0f), 1f, b =>
        {
            AddTone(b, Rate, 0f, 130f, amplitude * 0.8f, 0.002f, 0.1f, endFrequency: 62f, glide: 0.03f);
            AddTone(b, Rate, 0f, 240f, amplitude * 0.2f, 0.001f, 0.02f);
        });
}
