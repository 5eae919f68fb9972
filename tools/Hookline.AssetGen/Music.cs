namespace Hookline.AssetGen;

/// <summary>
/// The game's music: four bars at 100 beats a minute (I–vi–IV–V in C), a soft bass on the first and third
/// beats, a triangle arpeggio in eighths and a light off-beat shaker, written so that it loops without a
/// seam: every note dies away inside the loop.
/// </summary>
internal static class Music
{
    private const double Beat = 0.6;

    public static float[] Loop()
    {
        var b = Synth.Buffer(16 * Beat);
        var shaker = new Noise(1234);
        // Root, third, fifth of each bar's chord, and the bass an octave and more below.
        double[][] chords =
        [
            [261.63, 329.63, 392.00], // C
            [220.00, 261.63, 329.63], // Am
            [174.61, 220.00, 261.63], // F
            [196.00, 246.94, 293.66], // G
        ];
        int[] arp = [0, 1, 2, 1, 0, 1, 2, 1];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var t0 = bar * 4 * Beat;
            var chord = chords[bar];
            var root = chord[0] / 2;
            Synth.Tone(b, t0, 1.1, root, root, 0.5f, Synth.Sine, attack: 0.01, decay: 2.2);
            Synth.Tone(b, t0 + 2 * Beat, 1.1, root, root, 0.42f, Synth.Sine, attack: 0.01, decay: 2.5);
            for (var i = 0; i < arp.Length; i++)
            {
                var f = chord[arp[i]] * 2;
                Synth.Tone(b, t0 + i * Beat / 2, 0.28, f, f, 0.16f, Synth.Triangle, attack: 0.006, decay: 9);
            }
            for (var i = 0; i < 4; i++)
            {
                Synth.Noise(b, t0 + (i + 0.5) * Beat, 0.06, 9000, 6000, 0.05f, shaker, attack: 0.002, decay: 60);
            }
        }
        return Synth.Normalise(b, 0.35f);
    }
}
