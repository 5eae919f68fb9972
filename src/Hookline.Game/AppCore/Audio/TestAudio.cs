using Hookline.Engine;

namespace AppCore.Audio;

/// <summary>A designer's handle on an audio controller, for trying sounds out in a scene; it does nothing itself.</summary>
public class TestAudio : Behaviour
{
    public AudioController? audioController;
}
