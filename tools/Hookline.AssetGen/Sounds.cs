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
        yield return ("fire", Fire());
        yield return ("catch", Catch());
        yield return ("land", Land());
        yield return ("burst", Burst());
        yield return ("cut", Cut());
        yield return ("star", Star());
        yield return ("page", Page());
        yield return ("music", Music.Loop());
    }

    /// <summary>A rope shot leaving the player: a short airy zip rising in pitch.</summary>
    private static float[] Fire()
    {
        var b = Synth.Buffer(0.14);
        Synth.Noise(b, 0, 0.13, 900, 5200, 0.6f, new Noise(31337), attack: 0.008, decay: 16);
        Synth.Tone(b, 0, 0.1, 420, 980, 0.18f, Synth.Sine, attack: 0.004, decay: 22);
        return Synth.Normalise(b, 0.4f);
    }

    /// <summary>A rope catching the ceiling: a tight wooden knock with a bright metal clack on top, no tail.</summary>
    private static float[] Catch()
    {
        var b = Synth.Buffer(0.22);
        Synth.Tone(b, 0, 0.16, 210, 120, 0.8f, Synth.Sine, attack: 0.001, decay: 28);
        Synth.Tone(b, 0, 0.06, 2450, 2300, 0.35f, Synth.Triangle, attack: 0.0005, decay: 70);
        Synth.Tone(b, 0, 0.05, 3710, 3600, 0.18f, Synth.Sine, attack: 0.0005, decay: 90);
        Synth.Noise(b, 0, 0.04, 4000, 1500, 0.35f, new Noise(808), attack: 0.0003, decay: 120);
        return Synth.Normalise(b, 0.6f);
    }

    /// <summary>The player coming down on a board: a soft low thud with a little scuff.</summary>
    private static float[] Land()
    {
        var b = Synth.Buffer(0.35);
        Synth.Tone(b, 0, 0.3, 150, 55, 0.9f, Synth.Sine, attack: 0.002, decay: 13);
        Synth.Noise(b, 0, 0.12, 900, 300, 0.35f, new Noise(555), attack: 0.001, decay: 30);
        return Synth.Normalise(b, 0.6f);
    }

    /// <summary>A picture bursting into cubes: a scatter of short bright glassy pings over a hiss.</summary>
    private static float[] Burst()
    {
        var b = Synth.Buffer(0.55);
        var noise = new Noise(7777);
        Synth.Noise(b, 0, 0.4, 7000, 2500, 0.35f, noise, attack: 0.001, decay: 9);
        double[] pitches = [2637, 3520, 2960, 4186, 3136, 3951, 2794, 4699];
        for (var i = 0; i < pitches.Length; i++)
        {
            var at = 0.012 + 0.045 * i + 0.01 * (i % 3);
            Synth.Tone(b, at, 0.12, pitches[i], pitches[i] * 0.98, 0.22f * (1f - 0.07f * i), Synth.Sine, attack: 0.0005, decay: 40);
        }
        Synth.Tone(b, 0, 0.1, 260, 140, 0.4f, Synth.Sine, attack: 0.001, decay: 35);
        return Synth.Normalise(b, 0.55f);
    }

    /// <summary>The knife cutting through: a fast bright swish falling in pitch, ending on a soft slice.</summary>
    private static float[] Cut()
    {
        var b = Synth.Buffer(0.25);
        var noise = new Noise(4096);
        Synth.Noise(b, 0, 0.18, 8000, 1800, 0.7f, noise, attack: 0.004, decay: 14);
        Synth.Tone(b, 0, 0.12, 3200, 1400, 0.15f, Synth.Sine, attack: 0.002, decay: 25);
        Synth.Noise(b, 0.09, 0.1, 1200, 500, 0.3f, noise, attack: 0.001, decay: 40);
        return Synth.Normalise(b, 0.5f);
    }

    /// <summary>A star on the win page: a bright two-note chime with a sparkle.</summary>
    private static float[] Star()
    {
        var b = Synth.Buffer(0.6);
        Synth.Tone(b, 0, 0.55, 1567.98, 1567.98, 0.5f, Synth.Triangle, attack: 0.002, decay: 7);
        Synth.Tone(b, 0.04, 0.5, 2349.32, 2349.32, 0.35f, Synth.Sine, attack: 0.002, decay: 8);
        Synth.Tone(b, 0.04, 0.3, 4698.63, 4698.63, 0.08f, Synth.Sine, attack: 0.001, decay: 16);
        return Synth.Normalise(b, 0.5f);
    }

    /// <summary>A page of the shop turning: a soft papery swish.</summary>
    private static float[] Page()
    {
        var b = Synth.Buffer(0.22);
        Synth.Noise(b, 0, 0.2, 2600, 900, 0.8f, new Noise(2468), attack: 0.04, decay: 12);
        return Synth.Normalise(b, 0.35f);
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
