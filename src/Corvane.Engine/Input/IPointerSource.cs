namespace Corvane.Engine.Input;

/// <summary>Where the input system reads the pointer devices from, once at the start of every frame.</summary>
public interface IPointerSource
{
    /// <summary>Fills <paramref name="snapshot"/> (already cleared) with the devices' state now.</summary>
    void Read(PointerSnapshot snapshot);
}
