using System.Collections;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tweens;

/// <summary>Several animations driven together: restart them all, play them all backwards, …</summary>
public sealed class TweenGroup : IReadOnlyList<TweenAnimation>
{
    private readonly List<TweenAnimation> _items;

    public TweenGroup(IEnumerable<TweenAnimation?>? items = null)
    {
        _items = new List<TweenAnimation>();
        if (items is null) return;
        foreach (var t in items)
            if (t != null) _items.Add(t);
    }

    public static TweenGroup Of(params TweenAnimation?[] items) => new(items);

    public int Count => _items.Count;
    public TweenAnimation this[int index] => _items[index];

    /// <summary>True while any member plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var t in _items) if (t.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Every member from its beginning, in order.</summary>
    public void Restart() { foreach (var t in _items) t.Restart(); }
    public void PlayBackwards() { foreach (var t in _items) t.PlayBackwards(); }
    public void PlayForward() { foreach (var t in _items) t.PlayForward(); }
    public void Complete() { foreach (var t in _items) t.Complete(); }
    public void Rewind() { foreach (var t in _items) t.Rewind(); }
    public void Pause() { foreach (var t in _items) t.Pause(); }

    public List<TweenAnimation>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<TweenAnimation> IEnumerable<TweenAnimation>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

/// <summary>Scene-wide look-ups of animations by their <see cref="TweenAnimation.Id"/>.</summary>
public static class Tweens
{
    /// <summary>Every animation of the scene with this id, on active and inactive objects, in scene order.</summary>
    public static TweenGroup Group(Scene scene, string id)
    {
        if (string.IsNullOrEmpty(id)) return new TweenGroup();
        var all = scene.FindComponents<TweenAnimation>(includeInactive: true);
        var matches = new List<TweenAnimation>();
        foreach (var t in all)
            if (t.Id == id) matches.Add(t);
        return new TweenGroup(matches);
    }

    /// <summary>Restarts every animation of the scene with this id; returns how many.</summary>
    public static int Restart(Scene scene, string id)
    {
        var g = Group(scene, id);
        g.Restart();
        return g.Count;
    }

    /// <summary>Plays backwards every animation of the scene with this id; returns how many.</summary>
    public static int PlayBackwards(Scene scene, string id)
    {
        var g = Group(scene, id);
        g.PlayBackwards();
        return g.Count;
    }
}
