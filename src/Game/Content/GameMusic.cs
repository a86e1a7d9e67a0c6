// The music, composed here note by note: three looping tracks of different tempo and mood (the menu's lazy
// groove, the level's bouncy theme, the bonus level's race) and the ranking's short fanfare. Every part is rendered
// as a loop and the whole mix runs through one master chain (a gentle low-pass, a band limit, a soft clip), so the
// tracks repeat without a seam and never hiss past what speakers play. This file: the track list, the master
// chain, the shared voices and drums, and the level theme; the other tracks sit in the partial files beside it.
using Engine.Audio;

namespace ShutterRush.Content;

public static partial class GameMusic
{
    public const string Menu = "MenuTheme";
    public const string Level = "LevelTheme";
    public const string Bonus = "BonusTheme";

    /// <summary>A track: its music name, tempo and length in bars (four beats each).</summary>
    public sealed record Track(string Name, float Bpm, int Bars, Func<int, AudioClip> Compose)
    {
        /// <summary>Seconds of one pass of the loop.</summary>
        public float Length => Bars * 4 * 60f / Bpm;
    }

    /// <summary>Every track, the menu's first (it is the one the game starts with).</summary>
    public static IReadOnlyList<Track> Tracks { get; } =
    [
        new(Menu, MenuBpm, MenuBars, ComposeMenu),
        new(Level, Bpm, Bars, Compose),
        new(Bonus, BonusBpm, BonusBars, ComposeBonus),
    ];

    // The master chain of every track. The soft clip rounds the loudest drum hits so the level can sit high without
    // a hard edge (first, so the filters also take the overtones it adds); the low-pass takes the fizz off the top
    // (laptop speakers turn it into harshness); the band limit above 14.5 kHz guards against what the hats' noise
    // leaves there.
    private static AudioClip Master(Signal mix, string name) =>
        mix.Normalize(0f).SoftClip(0.7f).LowPassLooped(9500f, 0.6f).BandLimit(14500f, wrap: true).Normalize(-1.5f).ToClip(name);

    public const float Bpm = 140f;
    public const int Bars = 16;

    // One chord per bar: I V vi IV twice, then IV V iii vi, and IV V I V to turn back to the top.
    private static readonly string[] Progression = ["C", "G", "Am", "F", "C", "G", "Am", "F", "F", "G", "Em", "Am", "F", "G", "C", "G"];

    private static readonly Dictionary<string, (int Root, int[] Triad)> Chords = new()
    {
        ["C"] = (36, [60, 64, 67]),
        ["G"] = (43, [59, 62, 67]),
        ["Am"] = (45, [57, 60, 64]),
        ["F"] = (41, [57, 60, 65]),
        ["Em"] = (40, [59, 64, 67]),
    };

    private static readonly string[] Lead =
    [
        "E5/0.5 G5/0.5 C6/1 B5/0.5 G5/0.5 E5/1",
        "D5/0.5 G5/0.5 B5/1 A5/0.5 G5/0.5 D5/1",
        "C5/0.5 E5/0.5 A5/1 G5/0.5 E5/0.5 C5/0.5 E5/0.5",
        "F5/1.5 E5/0.5 D5/1 r/1",
        "E5/0.5 G5/0.5 C6/1 D6/0.5 C6/0.5 G5/1",
        "B5/0.5 D6/0.5 G5/1 A5/0.5 B5/0.5 D6/1",
        "C6/1 B5/0.5 A5/0.5 E5/1 A5/1",
        "A5/0.5 G5/0.5 F5/0.5 E5/0.5 F5/1 G5/1",
        "A5/1.5 C6/0.5 A5/1 F5/1",
        "G5/1.5 B5/0.5 D6/1 B5/1",
        "E5/0.5 G5/0.5 B5/1 G5/0.5 E5/0.5 B4/1",
        "C5/0.5 E5/0.5 A5/1.5 G5/0.5 E5/1",
        "F5/0.5 A5/0.5 C6/1 A5/0.5 C6/0.5 F6/1",
        "D6/0.5 B5/0.5 G5/1 A5/0.5 B5/0.5 D6/1",
        "E6/1.5 D6/0.5 C6/1 G5/1",
        "B5/0.5 A5/0.5 G5/0.5 F5/0.5 D5/1 B4/1",
    ];

    /// <summary>The level theme: a bouncy 16-bar loop in C major at 140 beats per minute (about 27 s).</summary>
    public static AudioClip Compose(int sampleRate = Synth.DefaultSampleRate)
    {
        float beats = Bars * 4;
        var drums = new Sequencer(Bpm, sampleRate);
        var bass = new Sequencer(Bpm, sampleRate);
        var keys = new Sequencer(Bpm, sampleRate);
        var lead = new Sequencer(Bpm, sampleRate);

        var kick = Kick(sampleRate);
        var snare = Snare(sampleRate);
        var hat = Hat(sampleRate, 1u, 0.035f);
        var openHat = Hat(sampleRate, 2u, 0.12f);

        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4;
            var (root, triad) = Chords[Progression[bar]];

            for (int beat = 0; beat < 4; beat++)
            {
                drums.Hit(kick, b0 + beat, 0.9f);
                drums.Hit(beat == 3 && bar % 4 == 3 ? openHat : hat, b0 + beat + 0.5f, 0.32f);
                drums.Hit(hat, b0 + beat + 0.75f, 0.12f);
            }
            drums.Hit(snare, b0 + 1, 0.5f).Hit(snare, b0 + 3, 0.5f);
            if (bar == Bars - 1)
                drums.Hit(snare, b0 + 3.25f, 0.3f).Hit(snare, b0 + 3.5f, 0.38f).Hit(snare, b0 + 3.75f, 0.45f);

            if (bar == Bars - 1)
                bass.Melody(BassVoice, b0, "G2/0.5 G3/0.5 A2/0.5 A3/0.5 B2/0.5 B3/0.5 D3/0.5 B2/0.5", 1f, 0.8f);
            else
                for (int e = 0; e < 8; e++)
                    bass.Note(BassVoice, b0 + e * 0.5f, 0.4f, root + (e == 6 ? 7 : e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 1f : 0.8f);

            keys.Chord(PadVoice, b0, 3.8f, 1f, triad);
            for (int beat = 0; beat < 4; beat++) keys.Chord(StabVoice, b0 + beat + 0.5f, 0.3f, beat % 2 == 0 ? 0.9f : 1f, triad);

            lead.Melody(LeadVoice, b0, Lead[bar], bar >= 8 && bar < 12 ? 0.85f : 1f, 0.85f);
        }

        var mix = drums.Render(beats, loop: true);
        mix.Mix(bass.Render(beats, loop: true), 0.5f);
        mix.Mix(keys.Render(beats, loop: true), 0.2f);
        // A dotted-eighth echo widens the lead without muddying it.
        mix.Mix(lead.Render(beats, loop: true).Echo(0.75f * 60f / Bpm, 0.3f, 0.28f, wrap: true), 0.3f);
        return Master(mix, Level);
    }

    // Lead: square and triangle, a filter that closes after the attack, and vibrato that creeps in on held notes.
    private static Signal LeadVoice(float hz, float gate, float velocity, int rate)
    {
        var env = new Envelope(0.008f, 0.15f, 0.65f, 0.09f);
        float Vibrato(float t) => hz * (1f + 0.005f * Math.Clamp((t - 0.15f) / 0.2f, 0f, 1f) * MathF.Sin(2f * MathF.PI * 5.5f * t));
        var s = Synth.Oscillator(Waveform.Square, gate, Vibrato, env, 0.45f * velocity, rate)
            .Filter(FilterMode.LowPass, t => 1800f + 3200f * MathF.Exp(-t / 0.08f), 0.9f);
        return s.Mix(Synth.Oscillator(Waveform.Triangle, gate, Vibrato, env, 0.55f * velocity, rate));
    }

    // Stabs: two slightly detuned saws, plucked short and darkened.
    private static Signal StabVoice(float hz, float gate, float velocity, int rate)
    {
        var env = new Envelope(0.003f, 0.11f, 0.15f, 0.06f);
        var s = Synth.Tone(Waveform.Saw, hz * 0.997f, gate, env, 0.5f * velocity, rate);
        s.Mix(Synth.Tone(Waveform.Saw, hz * 1.003f, gate, env, 0.5f * velocity, rate));
        return s.LowPass(2300f, 0.8f);
    }

    // Pad: soft triangles that swell in and out under the stabs.
    private static Signal PadVoice(float hz, float gate, float velocity, int rate)
    {
        var env = new Envelope(0.3f, 0.6f, 0.6f, 0.35f);
        var s = Synth.Tone(Waveform.Triangle, hz, gate, env, 0.35f * velocity, rate);
        return s.Mix(Synth.Tone(Waveform.Sine, hz * 2.002f, gate, env, 0.08f * velocity, rate));
    }

    // Bass: a square under a low-pass for the note, a sine an octave below for weight, gently driven.
    private static Signal BassVoice(float hz, float gate, float velocity, int rate)
    {
        var env = new Envelope(0.004f, 0.12f, 0.55f, 0.04f);
        var s = Synth.Tone(Waveform.Square, hz, gate, env, 0.5f * velocity, rate)
            .Filter(FilterMode.LowPass, t => 450f + 1300f * MathF.Exp(-t / 0.05f), 1.1f);
        s.Mix(Synth.Tone(Waveform.Sine, hz, gate, env, 0.6f * velocity, rate));
        return s.Saturate(1.3f);
    }

    private static Signal Kick(int rate)
    {
        var s = Synth.Oscillator(Waveform.Sine, 0.28f, t => 48f + 110f * MathF.Exp(-t / 0.03f), Envelope.Percussive(0.001f, 0.28f), 1f, rate);
        return s.Mix(Synth.NoiseBurst(0.004f, Envelope.Percussive(0.0002f, 0.004f), 1000f, 6000f, 11u, 0.35f, rate));
    }

    private static Signal Snare(int rate)
    {
        var s = Synth.NoiseBurst(0.16f, Envelope.Percussive(0.001f, 0.16f), 1200f, 9000f, 21u, 0.8f, rate);
        return s.Mix(Synth.Oscillator(Waveform.Triangle, 0.08f, t => 190f + 60f * MathF.Exp(-t / 0.01f), Envelope.Percussive(0.001f, 0.08f), 0.6f, rate));
    }

    private static Signal Hat(int rate, uint seed, float decay) =>
        Synth.NoiseBurst(decay, Envelope.Percussive(0.0005f, decay), 7000f, 16000f, 30u + seed, 0.6f, rate);
}
