using HillRoute.Platform.Core;

namespace HillRoute.Platform.Audio;

/// <summary>Where the player hears from: put it on the main camera. 3D sources are placed relative to it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => AudioSystem.Of(Engine).Register(this);
    protected internal override void OnDisabled() => AudioSystem.Of(Engine).Unregister(this);
}
