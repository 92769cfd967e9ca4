using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>Plays the scene's one-shots through raylib.</summary>
public sealed class RaylibAudio : IDisposable
{
    public RaylibAudio(Scene scene) { }

    public void Dispose() { }
}
