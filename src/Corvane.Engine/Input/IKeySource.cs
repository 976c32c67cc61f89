namespace Corvane.Engine.Input;

/// <summary>Where the input system reads the keys from, once at the start of every frame.</summary>
public interface IKeySource
{
    /// <summary>
    /// Adds to <paramref name="held"/> (already cleared) every key that is down now or was pressed since the
    /// last read: a press and release between two frames still shows as one frame held.
    /// </summary>
    void ReadKeys(ISet<KeyCode> held);
}
