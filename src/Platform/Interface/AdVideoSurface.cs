namespace HillRoute.Platform;

/// <summary>The picture area of the advertising video overlay; the renderer fills it with an animated scene.</summary>
public sealed class AdVideoSurface : UIElement
{
    /// <summary>Playback fraction 0..1 (drives the animation's progress).</summary>
    public float Progress { get; set; }
}
