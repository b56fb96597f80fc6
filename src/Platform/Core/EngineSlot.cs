namespace HillRoute.Platform.Core;

/// <summary>
/// A class-wide slot that belongs to an engine, for a controller's <c>instance</c>:
/// <c>public static Foo? instance { get =&gt; EngineSlot&lt;Foo&gt;.Value; set =&gt; EngineSlot&lt;Foo&gt;.Value = value; }</c>.
/// It reads the value of <see cref="Engine.Current"/>, so engines running side by side (tests on several threads)
/// each see their own; the one engine of the game sees what a plain static field would hold. With no engine it
/// reads null.
/// </summary>
public static class EngineSlot<T> where T : class
{
    private static readonly int s_index = Engine.AllocateSlot();

    public static T? Value
    {
        get => Engine.Current is { } engine ? (T?)engine.GetSlot(s_index) : null;
        set
        {
            // A component claims the slot of the engine it lives in, whichever engine ran last here.
            var engine = value is Component { SceneObject: not null } c ? c.Engine : Engine.Current;
            if (engine is not null) engine.SetSlot(s_index, value);
            else if (value is not null)
                throw new InvalidOperationException($"No engine runs here to hold the {typeof(T).Name} slot.");
        }
    }
}
