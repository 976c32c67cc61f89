/*
 * Pins down which texts DevicePreset.Parse turns into a width and height, with letter case ignored
 * in names such as Tall and in the x between two numbers.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.GL.Tests;

public sealed class DevicePresetTests
{
    [Theory]
    [InlineData("phone", 540, 960)]
    [InlineData("Tall", 540, 1170)]
    [InlineData("tall-phone", 540, 1170)]
    [InlineData("tablet", 768, 1024)]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData("300X500", 300, 500)]
    public void Sizes_read_from_names_and_WxH(string text, int width, int height) =>
        Assert.Equal((width, height), DevicePreset.Parse(text));

    /// <summary>
    /// Unknown names and empty, zero, negative, incomplete or oversized sizes give null, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("watch")]
    [InlineData("0x100")]
    [InlineData("-5x100")]
    [InlineData("100x")]
    [InlineData("99999x100")]
    public void Anything_else_is_no_size(string text) => Assert.Null(DevicePreset.Parse(text));
}
