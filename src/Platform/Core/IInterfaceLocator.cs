using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>Finds where an interface element sits in the window (the interface layer registers one).</summary>
public interface IInterfaceLocator
{
    /// <summary>Window-pixel centre of the element on this object, or null if it is not shown.</summary>
    Vector2? ScreenCentre(SceneObject element);
}
