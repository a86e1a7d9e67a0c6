// A small note sequencer for music made in code: notes of instruments and pre-made samples on a beat grid,
// rendered into one signal. A looping render folds the tails of the last notes back onto the start.
using System.Globalization;

namespace Engine.Audio;

public sealed class Sequencer
{
    private readonly record struct Event(float Beat, Instrument? Instrument, float Hz, float Gate, float Velocity, Signal? Sample, float Gain);

    private readonly List<Event> _events = new();

    public Sequencer(float bpm, int sampleRate = Synth.DefaultSampleRate)
    {
        if (bpm is <= 0f or > 1000f || float.IsNaN(bpm)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "A tempo needs between 0 and 1000 beats per minute.");
        Bpm = bpm;
        SampleRate = sampleRate;
    }

    public float Bpm { get; }

    public int SampleRate { get; }

    public float SecondsPerBeat => 60f / Bpm;

    public int NoteCount => _events.Count;

    /// <summary>A note of <paramref name="midi"/> pitch at <paramref name="beat"/>, held <paramref name="beats"/> beats.</summary>
    public Sequencer Note(Instrument instrument, float beat, float beats, float midi, float velocity = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        _events.Add(new Event(beat, instrument, Synth.MidiToHz(midi), beats * SecondsPerBeat, velocity, null, 1f));
        return this;
    }

    public Sequencer Chord(Instrument instrument, float beat, float beats, float velocity, params int[] midiNotes)
    {
        foreach (int n in midiNotes) Note(instrument, beat, beats, n, velocity);
        return this;
    }

    /// <summary>A ready-made sound (a drum hit) at <paramref name="beat"/>.</summary>
    public Sequencer Hit(Signal sample, float beat, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (sample.SampleRate != SampleRate) throw new ArgumentException($"The sample runs at {sample.SampleRate} Hz, the sequencer at {SampleRate} Hz.", nameof(sample));
        _events.Add(new Event(beat, null, 0f, 0f, 1f, sample, gain));
        return this;
    }

    /// <summary>
    /// Notes one after another from <paramref name="beat"/>, written like "E5/0.5 G5/0.5 C6/1 r/1" (note or r for a rest, slash, beats).
    /// Each note is held for <paramref name="legato"/> of its length. Returns the beat after the last one.
    /// </summary>
    public float Melody(Instrument instrument, float beat, string notes, float velocity = 1f, float legato = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int slash = token.IndexOf('/');
            if (slash <= 0 || !float.TryParse(token.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float beats) || beats <= 0f)
                throw new FormatException($"Melody token \"{token}\" is not NOTE/BEATS (like E5/0.5 or r/1).");
            var name = token[..slash];
            if (name != "r") Note(instrument, beat, beats * legato, Synth.NoteToMidi(name), velocity);
            beat += beats;
        }
        return beat;
    }

    /// <summary>
    /// Renders <paramref name="lengthBeats"/> beats. With <paramref name="loop"/> tails wrap to the start; without, the signal grows to hold them.
    /// Instruments must be pure: each distinct note (instrument, pitch, length, velocity) renders once, on worker threads, and is
    /// reused wherever it repeats; notes are then mixed in the order they were added, so the result is the same on every machine.
    /// </summary>
    public Signal Render(float lengthBeats, bool loop)
    {
        var index = new Dictionary<(Instrument, float, float, float), int>();
        var unique = new List<Event>();
        var slots = new int[_events.Count];
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Sample is not null)
            {
                slots[i] = -1;
                continue;
            }
            var key = (e.Instrument!, e.Hz, e.Gate, e.Velocity);
            if (!index.TryGetValue(key, out int slot))
            {
                index[key] = slot = unique.Count;
                unique.Add(e);
            }
            slots[i] = slot;
        }
        var notes = new Signal[unique.Count];
        Parallel.For(0, unique.Count, n => notes[n] = unique[n].Instrument!(unique[n].Hz, unique[n].Gate, unique[n].Velocity, SampleRate));

        var output = Signal.Silence(lengthBeats * SecondsPerBeat, SampleRate);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var sound = slots[i] < 0 ? e.Sample! : notes[slots[i]];
            float at = e.Beat * SecondsPerBeat;
            if (loop) output.MixWrapped(sound, e.Gain, at);
            else output.Mix(sound, e.Gain, at);
        }
        return output;
    }
}
