namespace Corvane.Engine.UI;

/// <summary>
/// An event of a UI control that listeners join and leave while it runs. Each listener runs in the order it
/// was added; one that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int count => _listeners.Count;

    public void Add(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void Remove(Action listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Engine.Current?.Log.Exception(e);
            }
        }
    }
}
