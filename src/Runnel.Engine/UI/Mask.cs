namespace Runnel.Engine;

/// <summary>
/// Clips the element's children (drawing and taps) to its rectangle; masks inside masks clip to the overlap. The
/// element's own graphic draws as usual unless <see cref="showMaskGraphic"/> is off.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        rectTransform.mask = this;
    }
}
