// The game's sound table, synthesized at start-up: every effect name the code plays, with variants where hearing the
// same clip twice in a row would grate (punches, hits, squeaks, the shutter), and the looping theme (GameMusic).
// Depends on the engine's synthesizer only; nothing here touches a device or a loop.
using Engine.Audio;

namespace ShutterRush.Content;

public static class GameSounds
{
    public const string StartBip1 = "StartBip1";
    public const string StartBip2 = "StartBip2";
    public const string Camera = "Camera";
    public const string Punch = "Punch";
    public const string Hit = "Hit";
    public const string Squeeck = "Squeeck";
    public const string Countdown = "Countdown";
    public const string AudioEnabled = "AudioEnabled";

    /// <summary>The short fanfare when the ranking shows.</summary>
    public const string RankingSting = "RankingSting";
    public const string Coin = "Coin";
    /// <summary>The first level's hint popping up.</summary>
    public const string Hint = "Hint";
    /// <summary>The player's footsteps while running.</summary>
    public const string Step = "Step";
    /// <summary>The player dropping off the level.</summary>
    public const string Fall = "Fall";
    /// <summary>The player coming back at a respawn point.</summary>
    public const string Respawn = "Respawn";
    /// <summary>A "+N" points pop after a photo.</summary>
    public const string Score = "Score";
    /// <summary>Something bought with coins.</summary>
    public const string Buy = "Buy";

    /// <summary>Every name the game's code plays.</summary>
    public static IReadOnlyList<string> EffectNames { get; } =
        [StartBip1, StartBip2, Camera, Punch, Hit, Squeeck, Countdown, AudioEnabled, RankingSting, Coin, Hint, Step, Fall, Respawn, Score, Buy];

    private const int Rate = Synth.DefaultSampleRate;

    // Built once per process: every sound is a pure function of the code, and clips are immutable.
    private static readonly Lazy<IReadOnlyList<SoundDefinition>> EffectTable = new(BuildEffects);
    private static readonly Lazy<IReadOnlyList<SoundDefinition>> MusicTable = new(BuildMusics);

    /// <summary>The sound effects, in table order (synthesized on first use, then shared).</summary>
    public static IReadOnlyList<SoundDefinition> Effects() => EffectTable.Value;

    /// <summary>Synthesizes the effects afresh (what start-up pays once).</summary>
    public static IReadOnlyList<SoundDefinition> BuildEffects()
    {
        Func<SoundDefinition>[] rows =
        [
            () => new(StartBip1, [MakeStartBip1()], Volume: 0.7f),
            () => new(StartBip2, [MakeStartBip2()], Volume: 0.75f),
            () => new(Camera, [MakeCamera(1, 0), MakeCamera(2, 1)], Volume: 1f, VolumeVariance: 0.1f, PitchVariance: 0.06f),
            () => new(Punch, [MakePunch(1, 0.19f, 1700f), MakePunch(2, 0.23f, 2100f), MakePunch(3, 0.27f, 1400f)], Volume: 0.7f, VolumeVariance: 0.2f, PitchVariance: 0.15f),
            () => new(Hit, [MakeHit(1, 150f), MakeHit(2, 175f), MakeHit(3, 128f)], Volume: 0.9f, VolumeVariance: 0.15f, PitchVariance: 0.12f),
            () => new(Squeeck, [MakeSqueeck(1), MakeSqueeck(2), MakeSqueeck(3)], Volume: 0.5f, VolumeVariance: 0.1f, PitchVariance: 0.15f),
            () => new(Countdown, [MakeCountdown()], Volume: 0.7f),
            () => new(AudioEnabled, [MakeAudioEnabled()], Volume: 0.7f),
            () => new(RankingSting, [MakeRankingSting()], Volume: 0.75f),
            () => new(Coin, [MakeCoin(1, 0f), MakeCoin(2, 2f)], Volume: 0.45f, VolumeVariance: 0.15f, PitchVariance: 0.08f),
            () => new(Hint, [MakeHint()], Volume: 0.55f),
            () => new(Step, [MakeStep(1, 0f), MakeStep(2, 1f)], Volume: 0.3f, VolumeVariance: 0.3f, PitchVariance: 0.2f),
            () => new(Fall, [MakeFall()], Volume: 0.6f, PitchVariance: 0.05f),
            () => new(Respawn, [MakeRespawn()], Volume: 0.6f, PitchVariance: 0.05f),
            () => new(Score, [MakeScore(1, 0f), MakeScore(2, 4f)], Volume: 0.5f, VolumeVariance: 0.1f, PitchVariance: 0.04f),
            () => new(Buy, [MakeBuy()], Volume: 0.65f),
        ];
        // Each sound is a pure function of the code: made side by side, the table is the same on every run.
        var table = new SoundDefinition[rows.Length];
        Parallel.For(0, rows.Length, i => table[i] = rows[i]());
        return table;
    }

    /// <summary>The music: one looping track per music, the menu's first (synthesized on first use, then shared).</summary>
    public static IReadOnlyList<SoundDefinition> Musics() => MusicTable.Value;

    /// <summary>Composes every track afresh, the tracks side by side on worker threads.</summary>
    public static IReadOnlyList<SoundDefinition> BuildMusics()
    {
        var tracks = GameMusic.Tracks;
        var clips = new AudioClip[tracks.Count];
        Parallel.For(0, tracks.Count, i => clips[i] = tracks[i].Compose(Rate));
        return tracks.Select((t, i) => new SoundDefinition(t.Name, [clips[i]], Volume: 0.4f, Loop: true, IsMusic: true)).ToList();
    }

    /// <summary>Effects, then music.</summary>
    public static IReadOnlyList<SoundDefinition> All() => [.. Effects(), .. Musics()];

    // A short square-and-sine beep at A5: round enough not to sting, edged enough to cut through the music.
    private static AudioClip MakeStartBip1()
    {
        var env = new Envelope(0.004f, 0.05f, 0.6f, 0.045f);
        var s = Synth.Tone(Waveform.Square, 880f, 0.1f, env, 0.3f).LowPass(2600f);
        s.Mix(Synth.Tone(Waveform.Sine, 880f, 0.1f, env, 0.8f));
        return s.Normalize(-3f).ToClip(StartBip1);
    }

    // The "go" beep: an octave higher, held, with a tiny upward scoop at the start and a ringing tail.
    private static AudioClip MakeStartBip2()
    {
        var env = new Envelope(0.005f, 0.12f, 0.7f, 0.16f);
        float Scoop(float t) => 1760f * (1f - 0.04f * MathF.Exp(-t / 0.012f));
        var s = Synth.Oscillator(Waveform.Square, 0.38f, Scoop, env, 0.25f).LowPass(3800f);
        s.Mix(Synth.Oscillator(Waveform.Sine, 0.38f, Scoop, env, 0.8f));
        s.Mix(Synth.Oscillator(Waveform.Sine, 0.38f, t => Scoop(t) * 0.5f, env, 0.25f));
        return s.Normalize(-3f).ToClip(StartBip2);
    }

    // Two clicks (mirror up, curtain), a short geared whir of the film advance, and a last small latch click.
    private static AudioClip MakeCamera(int variant, int v)
    {
        uint seed = 100u + (uint)variant * 17u;
        var s = Signal.Silence(0.45f + 0.05f * v, Rate);
        s.Mix(Click(seed, 3200f, 0.9f), 1f, 0f);
        s.Mix(Click(seed + 1, 2600f + 300f * v, 0.75f), 1f, 0.055f + 0.01f * v);

        float whirStart = 0.1f + 0.01f * v, whirLength = 0.24f + 0.05f * v;
        float baseHz = 105f + 20f * v;
        var env = new Envelope(0.025f, 0.05f, 0.8f, 0.05f);
        float Motor(float t) => baseHz * (1f + 0.35f * Math.Min(1f, t / 0.08f)) * (1f - 0.15f * Math.Max(0f, t - whirLength * 0.6f) / whirLength);
        var motor = Synth.Oscillator(Waveform.Saw, whirLength, Motor, env, 0.75f).BandPass(1300f + 200f * v, 1.2f);
        // Gear teeth: a fast flutter on the motor's loudness.
        float teeth = 38f + 6f * v;
        motor.Shape(t => 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * teeth * t));
        motor.Mix(Synth.NoiseBurst(whirLength, env, 2500f, 6000f, seed + 2, 0.15f).LowPass(7000f));
        s.Mix(motor, 1f, whirStart);
        s.Mix(Click(seed + 3, 2200f, 0.35f), 1f, whirStart + whirLength + 0.02f);
        return s.Normalize(-1.5f).ToClip($"{Camera}{variant}");
    }

    // A click is a very short noise tick plus the ring of a small metal part and a low body knock.
    private static Signal Click(uint seed, float ringHz, float gain)
    {
        var tick = Synth.NoiseBurst(0.006f, Envelope.Percussive(0.0003f, 0.006f), 1500f, 12000f, seed, 1f);
        var ring = Synth.Noise(0.004f, Envelope.Percussive(0.0002f, 0.004f), seed + 7, 1f).Resize(0.05f).BandPass(ringHz, 9f).Gain(2.2f);
        var knock = Synth.Chirp(Waveform.Sine, 320f, 110f, 0.03f, Envelope.Percussive(0.0005f, 0.03f), 0.35f);
        return tick.Mix(ring).Mix(knock).Gain(gain);
    }

    // Air moving past: noise through a resonant band that sweeps up to the fist's fastest moment and falls away.
    private static AudioClip MakePunch(int variant, float length, float peakHz)
    {
        float peakAt = length * 0.35f;
        var env = Envelope.Percussive(peakAt, length - peakAt);
        float Band(float t)
        {
            float x = t / length;
            return t < peakAt ? 320f + (peakHz - 320f) * (t / peakAt) : peakHz * MathF.Pow(0.4f, (t - peakAt) / (length - peakAt)) + 100f * x;
        }
        var s = Synth.Noise(length, env, 300u + (uint)variant, 1f).Filter(FilterMode.BandPass, Band, 2.2f);
        s.Mix(Synth.Noise(length, env, 400u + (uint)variant, 0.35f).LowPass(500f));
        return s.FadeOut(0.01f).Normalize(-4f).ToClip($"{Punch}{variant}");
    }

    // A padded thump: a falling sine body with a little warmth from saturation and a soft low-passed knock on top.
    private static AudioClip MakeHit(int variant, float fromHz)
    {
        var body = Synth.Chirp(Waveform.Sine, fromHz, fromHz * 0.35f, 0.18f, Envelope.Percussive(0.002f, 0.2f), 1f);
        body.Mix(Synth.Chirp(Waveform.Triangle, fromHz * 2f, fromHz * 0.7f, 0.06f, Envelope.Percussive(0.001f, 0.06f), 0.25f));
        body.Saturate(1.6f);
        body.Mix(Synth.NoiseBurst(0.03f, Envelope.Percussive(0.001f, 0.03f), 150f, 1400f, 500u + (uint)variant, 0.6f));
        return body.LowPass(3000f).FadeOut(0.01f).Normalize(-2f).ToClip($"{Hit}{variant}");
    }

    // A toy squeak: a reedy tone through a rubbery formant, bending up and down with a quick wobble.
    private static AudioClip MakeSqueeck(int variant)
    {
        float length = variant switch { 1 => 0.2f, 2 => 0.17f, _ => 0.26f };
        float baseHz = variant switch { 1 => 950f, 2 => 1150f, _ => 820f };
        float Contour(float t)
        {
            float x = Math.Clamp(t / length, 0f, 1f);
            float bend = variant switch
            {
                1 => MathF.Sin(MathF.PI * x) * 0.45f,            // up and down
                2 => 0.5f * x - 0.1f,                            // rising
                _ => MathF.Abs(MathF.Sin(2f * MathF.PI * x)) * 0.4f, // squee-eek, two bumps
            };
            return baseHz * (1f + bend) * (1f + 0.035f * MathF.Sin(2f * MathF.PI * 27f * t));
        }
        var env = new Envelope(0.012f, 0.04f, 0.85f, 0.05f);
        var s = Synth.Oscillator(Waveform.Square, length, Contour, env, 0.6f).BandPass(1700f, 1.8f);
        s.Mix(Synth.Oscillator(Waveform.Sine, length, Contour, env, 0.5f));
        s.Mix(Synth.Oscillator(Waveform.Sine, length, t => Contour(t) * 2f, env, 0.12f));
        // The reed's top harmonics only whistle on small speakers.
        return s.LowPass(7000f).Normalize(-4f).ToClip($"{Squeeck}{variant}");
    }

    // A wood-block tick: a few quickly dying partials over a tiny noise attack.
    private static AudioClip MakeCountdown()
    {
        ReadOnlySpan<Partial> partials = [new(1f, 1f, 35f), new(2.57f, 0.45f, 70f), new(4.1f, 0.2f, 110f)];
        var s = Synth.Additive(1250f, 0.09f, Envelope.Percussive(0.0008f, 0.09f), partials, 1f);
        s.Mix(Synth.NoiseBurst(0.004f, Envelope.Percussive(0.0002f, 0.004f), 2500f, 10000f, 700u, 0.5f));
        return s.BandLimit(13000f).Normalize(-3f).ToClip(Countdown);
    }

    // The ranking's fanfare: a quick rising triplet into a held major chord of soft brass, a low drum under it and a
    // bell on top, ringing out in about a second and a half.
    private static AudioClip MakeRankingSting()
    {
        var s = Signal.Silence(1.7f, Rate);
        string[] pickup = ["G4", "C5", "E5"];
        for (int i = 0; i < pickup.Length; i++) s.Mix(Brass(Synth.NoteToMidi(pickup[i]), 0.08f, 0.7f), 1f, i * 0.09f);
        foreach (var n in (string[])["C5", "E5", "G5", "C6"]) s.Mix(Brass(Synth.NoteToMidi(n), 0.75f, 0.55f), 1f, 0.27f);
        s.Mix(Synth.Chirp(Waveform.Sine, 110f, 62f, 0.5f, Envelope.Percussive(0.003f, 0.6f), 0.9f), 1f, 0.27f);
        ReadOnlySpan<Partial> bell = [new(1f, 1f, 2f), new(2.76f, 0.3f, 5f), new(5.4f, 0.1f, 9f)];
        s.Mix(Synth.Additive(Synth.MidiToHz(Synth.NoteToMidi("G6")), 1f, Envelope.Percussive(0.002f, 1f), bell, 0.3f), 1f, 0.3f);
        s.Echo(0.14f, 0.2f, 0.2f).Resize(1.7f).FadeOut(0.2f);
        return s.Normalize(-3f).ToClip(RankingSting);
    }

    // Soft brass: two detuned saws whose filter opens with the attack and settles.
    private static Signal Brass(int midi, float gate, float gain)
    {
        float hz = Synth.MidiToHz(midi);
        var env = new Envelope(0.02f, 0.15f, 0.75f, 0.25f);
        var s = Synth.Tone(Waveform.Saw, hz * 0.996f, gate, env, 0.5f * gain).Mix(Synth.Tone(Waveform.Saw, hz * 1.004f, gate, env, 0.5f * gain));
        return s.Filter(FilterMode.LowPass, t => 900f + 2600f * MathF.Min(1f, t / 0.04f) * MathF.Exp(-t / 0.3f), 0.8f);
    }

    // A coin: two quick bell notes a fourth apart (B5 to E6), the second ringing; the variant sits a tone higher.
    private static AudioClip MakeCoin(int variant, float semitones)
    {
        ReadOnlySpan<Partial> bell = [new(1f, 1f, 6f), new(2f, 0.35f, 10f), new(3f, 0.15f, 16f)];
        float a = Synth.MidiToHz(83f + semitones), b = Synth.MidiToHz(88f + semitones);
        var s = Synth.Additive(a, 0.07f, Envelope.Percussive(0.001f, 0.07f), bell, 0.7f);
        s.Mix(Synth.Additive(b, 0.35f, Envelope.Percussive(0.001f, 0.35f), bell, 0.9f), 1f, 0.07f);
        return s.Normalize(-3f).ToClip($"{Coin}{variant}");
    }

    private static readonly Partial[] SoftBell = [new(1f, 1f, 4f), new(2f, 0.3f, 8f), new(3.01f, 0.12f, 14f)];

    // Two soft bell notes rising a fourth: "look here", gentle enough for a card that waits.
    private static AudioClip MakeHint()
    {
        var s = Synth.Additive(Synth.MidiToHz(88f), 0.12f, Envelope.Percussive(0.002f, 0.12f), SoftBell, 0.6f);
        s.Mix(Synth.Additive(Synth.MidiToHz(93f), 0.5f, Envelope.Percussive(0.002f, 0.5f), SoftBell, 0.8f), 1f, 0.11f);
        s.Echo(0.13f, 0.2f, 0.2f).Resize(0.9f).FadeOut(0.1f);
        return s.Normalize(-3f).ToClip(Hint);
    }

    // A soft footfall on paving: a dull low thud and a short scuff of dark noise.
    private static AudioClip MakeStep(int variant, float v)
    {
        var s = Synth.Chirp(Waveform.Sine, 150f + 20f * v, 70f, 0.05f, Envelope.Percussive(0.001f, 0.05f), 0.7f);
        s.Mix(Synth.NoiseBurst(0.04f, Envelope.Percussive(0.002f, 0.04f), 300f, 2200f + 400f * v, 800u + (uint)variant, 0.5f));
        return s.FadeOut(0.005f).Normalize(-4f).ToClip($"{Step}{variant}");
    }

    // A cartoon fall: a whistle sliding down two octaves with a wobble, over a little rushing air.
    private static AudioClip MakeFall()
    {
        const float length = 0.8f;
        float Whistle(float t) => 1400f * MathF.Pow(0.25f, t / length) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 7f * t));
        var env = new Envelope(0.03f, 0.2f, 0.8f, 0.12f);
        var s = Synth.Oscillator(Waveform.Sine, length, Whistle, env, 0.8f);
        s.Mix(Synth.Oscillator(Waveform.Triangle, length, t => Whistle(t) * 0.5f, env, 0.2f));
        s.Mix(Synth.NoiseBurst(length, env, 400f, 3000f, 810u, 0.12f));
        return s.Normalize(-3f).ToClip(Fall);
    }

    // Back in the game: a bubbly rise and a sparkle of two bells on top.
    private static AudioClip MakeRespawn()
    {
        var s = Synth.Chirp(Waveform.Sine, 260f, 1040f, 0.16f, new Envelope(0.005f, 0.1f, 0.6f, 0.06f), 0.8f);
        s.Mix(Synth.Chirp(Waveform.Triangle, 520f, 2080f, 0.16f, new Envelope(0.005f, 0.1f, 0.6f, 0.06f), 0.15f));
        s.Mix(Synth.Additive(Synth.MidiToHz(96f), 0.3f, Envelope.Percussive(0.002f, 0.3f), SoftBell, 0.35f), 1f, 0.14f);
        s.Mix(Synth.Additive(Synth.MidiToHz(100f), 0.35f, Envelope.Percussive(0.002f, 0.35f), SoftBell, 0.3f), 1f, 0.2f);
        return s.Resize(0.6f).FadeOut(0.05f).Normalize(-3f).ToClip(Respawn);
    }

    // A points pop: one bright ding with a quick upward flick; the variant sits a third higher.
    private static AudioClip MakeScore(int variant, float semitones)
    {
        float hz = Synth.MidiToHz(84f + semitones);
        var s = Synth.Oscillator(Waveform.Sine, 0.04f, t => hz * (0.85f + 0.15f * MathF.Min(1f, t / 0.03f)), Envelope.Percussive(0.002f, 0.05f), 0.4f);
        s.Mix(Synth.Additive(hz, 0.4f, Envelope.Percussive(0.002f, 0.4f), SoftBell, 0.8f), 1f, 0.02f);
        return s.Normalize(-3f).ToClip($"{Score}{variant}");
    }

    // The till: a drawer knock, a bright two-bell "ka-ching" and a rattle of coins.
    private static AudioClip MakeBuy()
    {
        var s = Synth.Chirp(Waveform.Sine, 180f, 90f, 0.06f, Envelope.Percussive(0.001f, 0.06f), 0.6f);
        ReadOnlySpan<Partial> till = [new(1f, 1f, 3f), new(2.4f, 0.4f, 6f), new(3.9f, 0.2f, 10f)];
        s.Mix(Synth.Additive(Synth.MidiToHz(88f), 0.12f, Envelope.Percussive(0.001f, 0.12f), till, 0.7f), 1f, 0.05f);
        s.Mix(Synth.Additive(Synth.MidiToHz(95f), 0.55f, Envelope.Percussive(0.001f, 0.55f), till, 0.8f), 1f, 0.14f);
        for (int i = 0; i < 5; i++)
            s.Mix(Synth.NoiseBurst(0.02f, Envelope.Percussive(0.001f, 0.02f), 3000f, 9000f, 820u + (uint)i, 0.25f), 1f, 0.2f + i * 0.045f);
        return s.Resize(0.8f).FadeOut(0.1f).BandLimit(14000f).Normalize(-3f).ToClip(Buy);
    }

    // A rising C-major arpeggio of small bells (slightly stretched partials shimmer), with a light echo.
    private static AudioClip MakeAudioEnabled()
    {
        ReadOnlySpan<Partial> bell = [new(1f, 1f, 2.5f), new(2f, 0.45f, 4f), new(3.01f, 0.22f, 7f), new(4.23f, 0.1f, 11f)];
        var s = Signal.Silence(1.1f, Rate);
        string[] notes = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++)
        {
            float gate = i == notes.Length - 1 ? 0.9f : 0.45f;
            var n = Synth.Additive(Synth.MidiToHz(Synth.NoteToMidi(notes[i])), gate, Envelope.Percussive(0.002f, gate), bell, i == notes.Length - 1 ? 0.9f : 0.65f);
            s.Mix(n, 1f, i * 0.065f);
        }
        s.Echo(0.12f, 0.25f, 0.25f).Resize(1.3f).FadeOut(0.15f);
        return s.Normalize(-3f).ToClip(AudioEnabled);
    }
}
