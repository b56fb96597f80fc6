using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>On the drive/reverse button: an "R" over it while the vehicle the main camera follows is reversing.</summary>
public sealed class GearReverseMark : Component
{
    public UIImage? Mark;

    private readonly FollowedVehicle _followed = new();

    /// <summary>Adds the mark (hidden) over <paramref name="button"/>.</summary>
    public static GearReverseMark Build(UIElement button)
    {
        var mark = UI.Image(button, "GearReverseUI", UITheme.Danger).Stretch(5, 5, 5, 5).Rounded(UITheme.SmallRadius).Raycast(false);
        UI.Text(mark, "GearReverseText", "R", UITheme.BodySize + 6, UITheme.OnAccent).AsBold().Raycast(false);
        mark.SceneObject.SetActive(false);
        var component = button.SceneObject.AddComponent<GearReverseMark>();
        component.Mark = mark;
        return component;
    }

    protected override void OnFrame()
    {
        bool reversing = _followed.Of(Scene) is { IsReversing: true };
        if (Mark != null && Mark.SceneObject.ActiveSelf != reversing) Mark.SceneObject.SetActive(reversing);
    }
}
