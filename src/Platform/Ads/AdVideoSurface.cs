using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Platform.Ads;

/// <summary>The picture area of the advertising video overlay; the renderer fills it with an animated
/// scene. A press on it (down and up inside it) counts as a click on the video.</summary>
public sealed class AdVideoSurface : UIElement
{
    private bool _down;

    /// <summary>Playback fraction 0..1 (drives the animation's progress).</summary>
    public float Progress { get; set; }

    internal AdOverlay? Owner;

    protected internal override void OnPointerDown(PointerEvent pointer) => _down = true;

    protected internal override void OnPointerUp(PointerEvent pointer)
    {
        if (_down && DrawRect.Contains(pointer.Position)) Owner?.ClickVideo();
        _down = false;
    }
}
