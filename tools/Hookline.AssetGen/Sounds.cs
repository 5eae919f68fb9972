namespace Hookline.AssetGen;

/// <summary>The recipes of the sound effects, named as the files the scenes refer to.</summary>
internal static class Sounds
{
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("coins", Coins());
        yield return ("crash", Crash());
        yield return ("levelup", LevelUp());
        yield return ("click", Click());
        yield return ("park", Park());
        yield return ("miss", Miss());
    }

    /// <summary>Coins pouring into the counter: bright two-note pings, a little apart, rising slightly.</summary>
    private static float[] Coins()
    {
        var b = Synth.Buffer(0.9);
        double[] starts = [0.00, 0.09, 0.17, 0.26, 0.36, 0.47];
        for (var i = 0; i < starts.Length; i++)
        {
            var lift = 1 + 0.03 * i;
            var gain = 1f - 0.1f * i;
            Synth.Tone(b, starts[i], 0.08, 987.8 * lift, 987.8 * lift, 0.5f * gain, Synth.SoftSquare, decay: 18);
            Synth.Tone(b, starts[i] + 0.055, 0.35, 1318.5 * lift, 1318.5 * lift, 0.5f * gain, Synth.SoftSquare, decay: 9);
            Synth.Tone(b, starts[i] + 0.055, 0.35, 2637 * lift, 2637 * lift, 0.12f * gain, Synth.Sine, decay: 14);
        }
        return Synth.Normalise(b, 0.6f);
    }

    /// <summary>The ball hitting an obstacle: a low thump falling in pitch under a burst of dark noise.</summary>
    private static float[] Crash()
    {
        var b = Synth.Buffer(0.7);
        var noise = new Noise(20261222);
        Synth.Tone(b, 0, 0.45, 120, 38, 0.9f, Synth.Sine, attack: 0.002, decay: 7);
        Synth.Noise(b, 0, 0.65, 5000, 400, 0.8f, noise, decay: 6);
        Synth.Noise(b, 0.03, 0.25, 1800, 900, 0.4f, noise, decay: 14);
        return Synth.Normalise(b, 0.75f);
    }

    /// <summary>A won level: a quick rising major arpeggio ending on a held octave.</summary>
    private static float[] LevelUp()
    {
        var b = Synth.Buffer(1.1);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var length = last ? 0.75 : 0.2;
            var decay = last ? 3.5 : 9.0;
            Synth.Tone(b, i * 0.09, length, notes[i], notes[i], 0.55f, Synth.Triangle, decay: decay);
            Synth.Tone(b, i * 0.09, length, notes[i] * 2, notes[i] * 2, 0.12f, Synth.Sine, decay: decay * 1.5);
        }
        Synth.Tone(b, 0.27, 0.75, 1046.5 * 1.5, 1046.5 * 1.5, 0.08f, Synth.Sine, attack: 0.03, decay: 4);
        return Synth.Normalise(b, 0.65f);
    }

    /// <summary>A button press: a very short, soft tick.</summary>
    private static float[] Click()
    {
        var b = Synth.Buffer(0.06);
        Synth.Tone(b, 0, 0.05, 1900, 1400, 0.7f, Synth.Sine, attack: 0.0005, decay: 90);
        Synth.Noise(b, 0, 0.02, 6000, 3000, 0.3f, new Noise(7), attack: 0.0002, decay: 250);
        return Synth.Normalise(b, 0.5f);
    }

    /// <summary>A rope shot that hooks nothing: a thin whip up into the air, then a dull slack drop.</summary>
    private static float[] Miss()
    {
        var b = Synth.Buffer(0.42);
        var noise = new Noise(4242);
        Synth.Noise(b, 0, 0.1, 1500, 6500, 0.45f, noise, attack: 0.01, decay: 18);
        Synth.Tone(b, 0, 0.1, 500, 1100, 0.25f, Synth.Sine, attack: 0.005, decay: 20);
        Synth.Tone(b, 0.14, 0.26, 330, 150, 0.55f, Synth.Triangle, attack: 0.004, decay: 11);
        Synth.Noise(b, 0.14, 0.12, 900, 300, 0.2f, noise, attack: 0.002, decay: 25);
        return Synth.Normalise(b, 0.5f);
    }

    /// <summary>Play starting: a short airy rise that settles on a soft low tap.</summary>
    private static float[] Park()
    {
        var b = Synth.Buffer(0.5);
        Synth.Noise(b, 0, 0.3, 600, 3500, 0.5f, new Noise(99), attack: 0.2, decay: 2);
        Synth.Tone(b, 0.22, 0.26, 220, 180, 0.7f, Synth.Sine, attack: 0.003, decay: 14);
        Synth.Tone(b, 0.22, 0.26, 440, 360, 0.2f, Synth.Triangle, attack: 0.003, decay: 18);
        return Synth.Normalise(b, 0.55f);
    }
}
