namespace Runnel.Engine;

/// <summary>Advances every active animator once a frame, after the routines; animation events fire here.</summary>
internal sealed class AnimationSystem
{
    internal void Update(float deltaTime, float unscaledDeltaTime) { }
}
