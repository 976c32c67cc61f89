namespace Corvane.Engine.UI;

/// <summary>
/// An event of a UI control that listeners join and leave while it runs. Each listener runs in the order it
/// was added; one that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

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
