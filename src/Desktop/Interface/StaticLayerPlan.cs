using HillRoute.Platform.Interface;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// Decides which elements of the interface's draw list are drawn from a cached picture and which are
/// drawn live, frame by frame. An element's look is summed up in a signature; one that kept its element,
/// place in the list and signature for <see cref="StableFrames"/> frames may be cached. The cached ones are
/// shown first, then the live ones in order over them, which draws what the list draws as long as no live
/// element lies under a cached one that follows it: such a cached element is drawn live instead. The
/// picture is rebuilt when a cached element changes, the list changes, a live element moves under a cached
/// one that follows it, or enough live elements have become still to be worth caching.
/// </summary>
internal sealed class StaticLayerPlan
{
    /// <summary>Frames an element's look must stay the same before it is cached.</summary>
    public const int StableFrames = 30;
    /// <summary>Frames between looks for live elements that have become still.</summary>
    public const int PromoteInterval = 60;
    /// <summary>Fewer cached elements than this are drawn live: the picture would cost more than it saves.</summary>
    public const int MinCached = 3;

    private object?[] _keys = new object?[64];
    private int[] _signatures = new int[64];
    private int[] _stable = new int[64];
    private bool[] _volatile = new bool[64];
    private UIRect[] _bounds = new UIRect[64];
    private bool[] _cached = new bool[64];
    private int _count, _sinceBuild;
    private bool _valid;

    /// <summary>Whether the picture holds the cached elements of this frame (after <see cref="EndFrame"/>).</summary>
    public bool Valid => _valid;
    /// <summary>Rebuilds of the picture so far (read-out and tests).</summary>
    public int Builds { get; private set; }
    public int Count => _count;
    public bool IsCached(int index) => _valid && _cached[index];
    public UIRect Bounds(int index) => _bounds[index];

    /// <summary>Starts a frame's list of <paramref name="count"/> elements.</summary>
    public void BeginFrame(int count)
    {
        if (count > _keys.Length)
        {
            int n = Math.Max(count, _keys.Length * 2);
            Array.Resize(ref _keys, n);
            Array.Resize(ref _signatures, n);
            Array.Resize(ref _stable, n);
            Array.Resize(ref _volatile, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _cached, n);
        }
        if (count != _count)
        {
            // Slots past the old count start unknown; a list that grew or shrank is not the one cached.
            for (int i = _count; i < count; i++) _keys[i] = null;
            _valid = false;
        }
        _count = count;
    }

    /// <summary>Element <paramref name="index"/> of this frame: who it is, its look, where it may draw, and
    /// whether it changes every frame anyway (never cached).</summary>
    public void Set(int index, object key, int signature, UIRect bounds, bool isVolatile)
    {
        bool same = ReferenceEquals(_keys[index], key) && _signatures[index] == signature;
        if (!same)
        {
            if (_cached[index]) _valid = false;
            _stable[index] = 0;
        }
        else if (_stable[index] < int.MaxValue) _stable[index]++;
        _keys[index] = key;
        _signatures[index] = signature;
        _volatile[index] = isVolatile;
        _bounds[index] = bounds;
    }

    /// <summary>Ends the frame's list; returns true when the picture must be drawn again, with
    /// <see cref="IsCached"/> telling which elements go into it.</summary>
    public bool EndFrame()
    {
        _sinceBuild++;
        if (_valid && LiveUnderCached()) _valid = false;
        if (_valid && _sinceBuild >= PromoteInterval)
        {
            _sinceBuild = 0;
            if (CountCacheable() > CountCached()) _valid = false;
        }
        if (_valid) return false;
        int cached = Choose();
        _sinceBuild = 0;
        if (cached < MinCached)
        {
            Array.Clear(_cached, 0, _count);
            return false;
        }
        _valid = true;
        Builds++;
        return true;
    }

    /// <summary>Forgets the picture (a new window size, a lost target).</summary>
    public void Invalidate() => _valid = false;

    private bool Cacheable(int i) => _stable[i] >= StableFrames && !_volatile[i];

    /// <summary>Marks the cacheable elements no earlier live element lies under; returns how many.</summary>
    private int Choose()
    {
        int cached = 0;
        for (int i = 0; i < _count; i++)
        {
            bool c = Cacheable(i) && !UnderEarlierLive(i);
            _cached[i] = c;
            if (c) cached++;
        }
        return cached;
    }

    private int CountCacheable()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            // What Choose would take if it ran now, with the current live elements.
            if (!Cacheable(i)) continue;
            if (_cached[i] || !UnderEarlierLive(i)) n++;
        }
        return n;
    }

    private int CountCached()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_cached[i]) n++;
        return n;
    }

    private bool UnderEarlierLive(int i)
    {
        for (int j = 0; j < i; j++)
            if (!_cached[j] && Overlap(_bounds[j], _bounds[i])) return true;
        return false;
    }

    /// <summary>Whether a live element now lies where a cached one drawn after it does.</summary>
    private bool LiveUnderCached()
    {
        for (int j = 0; j < _count; j++)
        {
            if (_cached[j]) continue;
            for (int i = j + 1; i < _count; i++)
                if (_cached[i] && Overlap(_bounds[j], _bounds[i])) return true;
        }
        return false;
    }

    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
