// The bonus level's track: a race in G major at 168 beats per minute, sixteen bars of four-on-the-floor drums, a
// pumping octave bass, sixteenth-note arpeggios and a bright lead, with a cymbal swell at each half.
using Engine.Audio;

namespace ShutterRush.Content;

public static partial class GameMusic
{
    public const float BonusBpm = 168f;
    /// <summary>
    /// Indexes both BonusProgression and BonusLead, so each needs at least this many entries; a
    /// higher value alone would read past their ends.
    /// </summary>
    public const int BonusBars = 16;

    private static readonly string[] BonusProgression = ["G", "D", "Em", "C", "G", "D", "C", "D", "Em", "C", "G", "D", "C", "D", "G", "G"];

    /// <summary>
    /// Root feeds the bass and Triad the arpeggio, as semitone numbers where 12 is an octave. Each
    /// name in BonusProgression needs a key here, and a triad needs three notes because the
    /// arpeggio indexes it with q % 3.
    /// </summary>
    private static readonly Dictionary<string, (int Root, int[] Triad)> BonusChords = new()
    {
        ["G"] = (43, [55, 59, 62]),
        ["D"] = (38, [54, 57, 62]),
        ["Em"] = (40, [55, 59, 64]),
        ["C"] = (36, [55, 60, 64]),
    };

    /// <summary>
    /// One string per bar, each token a pitch and its length in beats. Lengths in a bar add up to
    /// 4; a longer bar would run into the next, which starts at its own downbeat.
    /// </summary>
    private static readonly string[] BonusLead =
    [
        "D5/0.5 G5/0.5 B5/0.5 D6/0.5 B5/1 G5/1",
        "A5/0.5 F#5/0.5 D5/0.5 F#5/0.5 A5/1 D6/1",
        "G5/0.5 B5/0.5 E6/1 D6/0.5 B5/0.5 G5/1",
        "E5/0.5 G5/0.5 C6/1 B5/1 A5/1",
        "B5/0.5 D6/0.5 G6/1 F#6/0.5 D6/0.5 B5/1",
        "A5/0.5 D6/0.5 F#6/1 E6/0.5 D6/0.5 A5/1",
        "G5/0.5 C6/0.5 E6/1 D6/0.5 C6/0.5 G5/1",
        "F#5/1 A5/1 D6/1 r/1",
        "E6/0.5 D6/0.5 B5/0.5 G5/0.5 E5/1 G5/1",
        "C6/0.5 B5/0.5 G5/0.5 E5/0.5 C6/1 E6/1",
        "D6/0.5 B5/0.5 G5/0.5 B5/0.5 D6/1 G6/1",
        "F#6/0.5 E6/0.5 D6/0.5 A5/0.5 F#5/1 A5/1",
        "E6/1 D6/0.5 C6/0.5 G5/1 E5/1",
        "F#5/0.5 A5/0.5 D6/1 E6/0.5 F#6/0.5 A6/1",
        "G6/1.5 D6/0.5 B5/1 G5/1",
        "B5/0.5 A5/0.5 G5/0.5 F#5/0.5 E5/0.5 F#5/0.5 G5/0.5 A5/0.5",
    ];

    public static AudioClip ComposeBonus(int sampleRate = Synth.DefaultSampleRate)
    {
        float beats = BonusBars * 4;
        // Separate sequencers let the mix below set a level for each part and echo only the lead.
        var drums = new Sequencer(BonusBpm, sampleRate);
        var bass = new Sequencer(BonusBpm, sampleRate);
        var arps = new Sequencer(BonusBpm, sampleRate);
        var lead = new Sequencer(BonusBpm, sampleRate);

        var kick = Kick(sampleRate);
        var snare = Snare(sampleRate);
        var hat = Hat(sampleRate, 4u, 0.03f);
        var openHat = Hat(sampleRate, 5u, 0.14f);
        var crash = Synth.NoiseBurst(1.2f, Envelope.Percussive(0.002f, 1.2f), 4000f, 12000f, 61u, 0.5f, sampleRate);

        for (int bar = 0; bar < BonusBars; bar++)
        {
            float b0 = bar * 4;
            var (root, triad) = BonusChords[BonusProgression[bar]];

            if (bar % 8 == 0) drums.Hit(crash, b0, 0.35f);
            for (int beat = 0; beat < 4; beat++)
            {
                drums.Hit(kick, b0 + beat, 0.95f);
                // Odd beats get the snare on the beat; even beats get the open hat half a beat
                // later, so beat 2 places it at b0 + 2.5.
                drums.Hit(beat % 2 == 1 ? snare : openHat, b0 + beat + (beat % 2 == 1 ? 0f : 0.5f), beat % 2 == 1 ? 0.55f : 0.18f);
                for (int q = 0; q < 4; q++) drums.Hit(hat, b0 + beat + q * 0.25f, q % 2 == 0 ? 0.1f : 0.2f);
            }
            if (bar % 4 == 3) drums.Hit(snare, b0 + 3.5f, 0.3f).Hit(snare, b0 + 3.75f, 0.4f);

            for (int e = 0; e < 8; e++)
                bass.Note(BassVoice, b0 + e * 0.5f, 0.35f, root + (e % 2 == 1 ? 12 : 0), e % 2 == 0 ? 1f : 0.75f);

            // Three chord notes cycle under accents every four steps, so the accent moves through
            // the chord: steps 0, 4 and 8 take notes 0, 1 and 2. Steps 8 to 15 sound an octave
            // higher; in G, step 8 is 62 + 12 = 74.
            for (int q = 0; q < 16; q++)
                arps.Note(ArpVoice, b0 + q * 0.25f, 0.18f, triad[q % 3] + 12 * (q / 8), q % 4 == 0 ? 1f : 0.7f);

            lead.Melody(LeadVoice, b0, BonusLead[bar], 1f, 0.8f);
        }

        var mix = drums.Render(beats, loop: true);
        mix.Mix(bass.Render(beats, loop: true), 0.5f);
        mix.Mix(arps.Render(beats, loop: true), 0.12f);
        // The echo delay is three quarters of a beat in seconds, 0.75 * 60 / 168 or about 0.27, so
        // repeats stay on the sixteenth grid if the tempo changes.
        mix.Mix(lead.Render(beats, loop: true).Echo(0.75f * 60f / BonusBpm, 0.25f, 0.25f, wrap: true), 0.3f);
        return Master(mix, Bonus);
    }

    // Arpeggio: a thin pulse-like square, plucked very short and darkened.
    private static Signal ArpVoice(float hz, float gate, float velocity, int rate)
    {
        var env = new Envelope(0.002f, 0.06f, 0.2f, 0.03f);
        // Velocity scales only the level; the cutoff is fixed, so accented notes are louder but
        // filtered alike.
        return Synth.Tone(Waveform.Square, hz, gate, env, 0.5f * velocity, rate).LowPass(2800f, 0.9f);
    }
}
