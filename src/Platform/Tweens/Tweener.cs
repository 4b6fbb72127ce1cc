using Frostpeak.Platform.Core;

namespace Frostpeak.Platform.Tweens;

/// <summary>
/// Holds an engine's running tweens and advances them at step 6 of the frame (after routines,
/// before animators): game-time tweens by the scaled delta, the others by the real delta.
/// Finished tweens are compacted out in the same pass, so a steady frame allocates nothing.
/// </summary>
public sealed class Tweener : EngineSystem
{
    public override int Order => SystemOrder.Tweens;

    private static readonly Func<Tweener> s_create = static () => new Tweener();

    private Tween[] _tweens = new Tween[64];
    private int _count;
    private readonly List<Tween> _added = new();
    private bool _advancing;
    private long _nextId;

    /// <summary>Tweens waiting or playing (ended ones may linger until the next frame's pass).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    n++;
                }
            }

            foreach (Tween t in _added)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The engine's tweener, added on first use.</summary>
    public static Tweener Of(Engine engine) => engine.GetOrAddSystem(s_create);

    /// <summary>Starts running a tween built by the caller (the factories on <see cref="Tween"/> call this).</summary>
    public T Add<T>(T tween)
        where T : Tween
    {
        tween.Id = ++_nextId;
        if (_advancing)
        {
            // joins after this frame's pass: a tween started by another's callback begins next frame
            _added.Add(tween);
        }
        else
        {
            Append(tween);
        }

        return tween;
    }

    /// <summary>Cancels every tween owned by the object (no completion callbacks); returns how many.</summary>
    public int Cancel(GameObject target)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            Tween t = _tweens[i];
            if (t.Target == target && t.IsActive)
            {
                t.Cancel();
                n++;
            }
        }

        foreach (Tween t in _added)
        {
            if (t.Target == target && t.IsActive)
            {
                t.Cancel();
                n++;
            }
        }

        return n;
    }

    /// <summary>Cancels one tween by id; false when no active tween has it.</summary>
    public bool Cancel(long id)
    {
        Tween? t = Find(id);
        if (t == null || !t.IsActive)
        {
            return false;
        }

        t.Cancel();
        return true;
    }

    public Tween? Find(long id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_tweens[i].Id == id)
            {
                return _tweens[i];
            }
        }

        foreach (Tween t in _added)
        {
            if (t.Id == id)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>True while the object owns a tween that is waiting or playing.</summary>
    public bool IsTweening(GameObject target)
    {
        for (int i = 0; i < _count; i++)
        {
            Tween t = _tweens[i];
            if (t.Target == target && t.IsActive)
            {
                return true;
            }
        }

        foreach (Tween t in _added)
        {
            if (t.Target == target && t.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnTweens(float scaledDelta, float unscaledDelta)
    {
        _advancing = true;
        int write = 0;
        try
        {
            for (int read = 0; read < _count; read++)
            {
                Tween tween = _tweens[read];
                if (Step(tween, scaledDelta, unscaledDelta))
                {
                    _tweens[write++] = tween;
                }
            }
        }
        finally
        {
            Array.Clear(_tweens, write, _count - write);
            _count = write;
            _advancing = false;
        }

        if (_added.Count > 0)
        {
            foreach (Tween t in _added)
            {
                Append(t);
            }

            _added.Clear();
        }
    }

    private bool Step(Tween tween, float scaledDelta, float unscaledDelta)
    {
        try
        {
            return tween.Advance(scaledDelta, unscaledDelta);
        }
        catch (Exception e)
        {
            tween.Drop();
            Engine.Log.Error($"{tween}: exception while tweening; the tween is dropped", e);
            return false;
        }
    }

    private void Append(Tween tween)
    {
        if (_count == _tweens.Length)
        {
            Array.Resize(ref _tweens, _tweens.Length * 2);
        }

        _tweens[_count++] = tween;
    }
}
