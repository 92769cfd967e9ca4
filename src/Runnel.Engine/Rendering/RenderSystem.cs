namespace Runnel.Engine;

/// <summary>Collects what the host draws at the end of a frame.</summary>
public sealed class RenderSystem
{
    internal void Prepare(float deltaTime) { }
}
