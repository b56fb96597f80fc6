using HillRoute.Platform.Core;

namespace HillRoute.Game.Frontend;

/// <summary>Marks a button that plays a sound of its own when pressed (a purchase or its refusal), so the
/// generic click of <see cref="ButtonClickSound"/> does not play over it.</summary>
public sealed class OwnSoundButton : Component
{
}
