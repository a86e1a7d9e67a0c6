// The menu track: a lazy, warm groove in F major at 92 beats per minute, twelve bars of seventh chords on an
// electric piano, a round bass, brushed drums with a swing, and a music-box tune on top.
using Engine.Audio;

namespace ShutterRush.Content;

public static partial class GameMusic
{
    public const float MenuBpm = 92f;
    public const int MenuBars = 12;

    private static readonly (int Root, int[] Voicing)[] MenuChords =
    [
        (41, [53, 57, 60, 64]), // Fmaj7
        (38, [50, 53, 57, 60]), // Dm7
        (43, [55, 58, 62, 65]), // Gm7
        (36, [52, 55, 58, 60]), // C7
        (41, [53, 57, 60, 64]), // Fmaj7
        (45, [55, 57, 60, 64]), // Am7
        (34, [53, 57, 58, 62]), // Bbmaj7
        (36, [52, 55, 60]),     // C
        (38, [50, 53, 57, 60]), // Dm7
        (34, [53, 58, 62]),     // Bb
        (43, [55, 58, 62, 65]), // Gm7
        (36, [52, 55, 58, 60]), // C7
    ];

    private static readonly string[] MenuTune =
    [
        "A5/1.5 G5/0.5 F5/1 C5/1",
        "D5/1 F5/1 A5/1.5 G5/0.5",
        "Bb5/1 A5/0.5 G5/0.5 F5/1 D5/1",
        "E5/1 G5/1 C6/2",
        "A5/1.5 C6/0.5 A5/1 F5/1",
        "E5/1 G5/1 C6/1.5 A5/0.5",
        "D6/1 C6/0.5 Bb5/0.5 A5/1 F5/1",
        "G5/1 E5/1 C5/2",
        "F5/1 A5/1 D6/1.5 C6/0.5",
        "Bb5/1 A5/0.5 G5/0.5 F5/1 D5/1",
        "G5/1 Bb5/1 D6/1 C6/1",
        "Bb5/1 A5/1 G5/1 E5/1",
    ];

    public static AudioClip ComposeMenu(int sampleRate = Synth.DefaultSampleRate)
    {
        float beats = MenuBars * 4;
        var drums = new Sequencer(MenuBpm, sampleRate);
        var bass = new Sequencer(MenuBpm, sampleRate);
        var keys = new Sequencer(MenuBpm, sampleRate);
        var tune = new Sequencer(MenuBpm, sampleRate);

        var kick = SoftKick(sampleRate);
        var rim = Rim(sampleRate);
        var shaker = Hat(sampleRate, 3u, 0.05f);
        const float swing = 0.58f;

        for (int bar = 0; bar < MenuBars; bar++)
        {
            float b0 = bar * 4;
            var (root, voicing) = MenuChords[bar];

            drums.Hit(kick, b0, 0.8f).Hit(kick, b0 + 2.5f, 0.55f);
            drums.Hit(rim, b0 + 1, 0.35f).Hit(rim, b0 + 3, 0.35f);
            for (int beat = 0; beat < 4; beat++)
                drums.Hit(shaker, b0 + beat, 0.1f).Hit(shaker, b0 + beat + swing, 0.16f);

            bass.Note(MenuBassVoice, b0, 1.8f, root, 1f);
            bass.Note(MenuBassVoice, b0 + 2f, 1.3f, root + 7, 0.85f);
            bass.Note(MenuBassVoice, b0 + 3.5f, 0.4f, root + 12, 0.6f);

            keys.Chord(PianoVoice, b0, 1.5f, 0.9f, voicing);
            keys.Chord(PianoVoice, b0 + 2.5f, 1.2f, 0.7f, voicing);

            tune.Melody(MusicBoxVoice, b0, MenuTune[bar], bar % 4 == 3 ? 0.8f : 1f, 0.95f);
        }

        var mix = drums.Render(beats, loop: true);
        mix.Mix(bass.Render(beats, loop: true), 0.55f);
        mix.Mix(keys.Render(beats, loop: true), 0.22f);
        mix.Mix(tune.Render(beats, loop: true).Echo(0.5f * 60f / MenuBpm, 0.35f, 0.3f, wrap: true), 0.3f);
        return Master(mix, Menu);
    }

    // Electric piano: a sine with a quickly fading bell overtone, and a slow tremolo.
    private static Signal PianoVoice(float hz, float gate, float velocity, int rate)
    {
        ReadOnlySpan<Partial> partials = [new(1f, 1f, 1.2f), new(2f, 0.25f, 3f), new(3.98f, 0.12f, 9f), new(7.02f, 0.04f, 18f)];
        var s = Synth.Additive(hz, gate, new Envelope(0.004f, 0.8f, 0.5f, 0.35f), partials, 0.6f * velocity, rate);
        return s.Shape(t => 1f - 0.12f * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 4.2f * t)));
    }

    // A music box: bright, quickly dying partials.
    private static Signal MusicBoxVoice(float hz, float gate, float velocity, int rate)
    {
        ReadOnlySpan<Partial> partials = [new(1f, 1f, 3f), new(3.01f, 0.3f, 7f), new(5.4f, 0.1f, 14f)];
        return Synth.Additive(hz, gate, Envelope.Percussive(0.002f, gate + 0.4f), partials, 0.7f * velocity, rate);
    }

    // A round bass: a sine with a soft triangle on top for the note to read on small speakers.
    private static Signal MenuBassVoice(float hz, float gate, float velocity, int rate)
    {
        var env = new Envelope(0.01f, 0.3f, 0.7f, 0.12f);
        var s = Synth.Tone(Waveform.Sine, hz, gate, env, 0.8f * velocity, rate);
        return s.Mix(Synth.Tone(Waveform.Triangle, hz * 2f, gate, env, 0.18f * velocity, rate).LowPass(900f));
    }

    private static Signal SoftKick(int rate) =>
        Synth.Oscillator(Waveform.Sine, 0.3f, t => 45f + 70f * MathF.Exp(-t / 0.04f), Envelope.Percussive(0.002f, 0.3f), 1f, rate);

    private static Signal Rim(int rate)
    {
        var s = Synth.NoiseBurst(0.03f, Envelope.Percussive(0.0005f, 0.03f), 1500f, 5000f, 41u, 0.6f, rate);
        return s.Mix(Synth.Tone(Waveform.Sine, 820f, 0.04f, Envelope.Percussive(0.0005f, 0.04f), 0.5f, rate));
    }
}
