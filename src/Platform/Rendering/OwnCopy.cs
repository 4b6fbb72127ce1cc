namespace Frostpeak.Platform.Rendering;

/// <summary>
/// A shared asset as given and the holder's own copy of it. The copy is taken the first time the
/// holder asks for its own (so changing it leaves every other holder alone) and named after the
/// shared one; what is drawn is the own copy when there is one, else the shared asset. A struct so
/// a cloned component carries its own pair; <see cref="OnCloned"/> makes the clone start from what
/// the original showed.
/// </summary>
internal struct OwnCopy<T>
    where T : class, ISharedAsset<T>
{
    private T? _shared;
    private T? _own;

    public T? Shared
    {
        readonly get => _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    public readonly T? Drawn => _own ?? _shared;

    /// <summary>The own copy, taken from the shared asset now if there is none yet (a new one from <paramref name="create"/> when nothing is shared).</summary>
    public T Own(Func<T> create)
    {
        if (_own == null)
        {
            if (_shared != null)
            {
                _own = _shared.Clone();
                _own.Name = _shared.Name + " (Instance)";
            }
            else
            {
                _own = create();
            }
        }

        return _own;
    }

    /// <summary>Makes the value the own copy (and the shared one too when nothing was shared).</summary>
    public void SetOwn(T value)
    {
        _own = value;
        _shared ??= value;
    }

    /// <summary>A clone starts from the asset the original shows and takes its own copy when it needs one.</summary>
    public void OnCloned()
    {
        _shared = _own ?? _shared;
        _own = null;
    }
}
