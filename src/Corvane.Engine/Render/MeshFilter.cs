namespace Corvane.Engine.Render;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same scene object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
