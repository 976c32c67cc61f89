/*
 * Checks how a Gradient evaluates between, outside and without keys, and how a Mesh keeps its
 * arrays consistent. The blending cases share one read-only gradient. In the mesh test the
 * vertices are set first, because their count decides which other arrays are accepted or kept.
 */
using Corvane.Engine.Render;

namespace Corvane.Engine.Tests.Render;

public sealed class GradientAndMeshTests
{
    /// <summary>
    /// Green is 0 in both keys, so the cases leave it out. At 0.75, halfway from 0.5 to 1, red,
    /// blue and alpha are each 0.5.
    /// </summary>
    private static readonly Gradient RedToBlue = new(
        new Gradient.Key(1f, new Color(0f, 0f, 1f, 0f)), // out of order on purpose
        new Gradient.Key(0.5f, new Color(1f, 0f, 0f, 1f)));

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]     // before the first key: its colour
    [InlineData(0.5f, 1f, 0f, 1f)]
    [InlineData(0.75f, 0.5f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 1f, 0f)]     // after the last key: its colour
    public void A_gradient_blends_between_its_neighbouring_keys_in_any_order(float time, float r, float b, float a) =>
        Assert.Equal(new Color(r, 0f, b, a), RedToBlue.Evaluate(time));

    [Fact]
    public void A_gradient_without_keys_is_white() => Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));

    [Fact]
    public void Copying_into_a_mesh_of_the_same_count_keeps_its_other_arrays_and_counts_a_change()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[4]);
        mesh.SetUVs([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
        mesh.SetColors(new Color32[4]);
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        var version = mesh.Version;

        mesh.SetVertices([new(1f, 2f, 3f), default, default, default]);

        Assert.Equal(new Vector3(1f, 2f, 3f), mesh.vertices[0]);
        Assert.Equal((4, 4, 6), (mesh.uv.Length, mesh.colors32.Length, mesh.triangles.Length));
        Assert.True(mesh.Version > version);
        // Colours must match the four vertices in number.
        Assert.Throws<ArgumentException>(() => mesh.SetColors(new Color32[3]));
        mesh.SetVertices(new Vector3[8]);
        Assert.Empty(mesh.uv); // a new count drops the arrays of the old one
    }
}
