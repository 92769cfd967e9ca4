using Runnel.Engine;

namespace Runnel.Desktop;

/// <summary>Sizes an orthographic camera to show a fixed width in world units.</summary>
public sealed class FitWidth : Behaviour
{
    public float width = 10f;
    Camera _camera = null!;

    protected override void Awake() => _camera = GetComponent<Camera>()!;

    protected override void Update()
    {
        float aspect = Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;
        _camera.orthographicSize = width / aspect / 2f;
    }
}
