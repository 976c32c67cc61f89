namespace Corvane.Engine;

/// <summary>
/// The components that receive one per-frame hook. Removal leaves a hole that the next pass compacts,
/// so components can come and go while the list is being walked.
/// </summary>
internal sealed class HookList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        setSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var slot = getSlot(c);
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        setSlot(c, -1);
        _holes++;
    }

    /// <summary>Calls <paramref name="hook"/> on each component present when the walk starts and still present when reached.</summary>
    public void ForEach(Engine engine, Action<Component> hook)
    {
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var c = _items[i];
            if (c is null || c._lifeState != ComponentState.Started)
            {
                continue;
            }
            try
            {
                hook(c);
            }
            catch (Exception e)
            {
                engine.Log.Exception(e);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_items[r] is { } c)
            {
                setSlot(c, w);
                _items[w++] = c;
            }
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
