/*
 * Checks the packing of colours and transforms for instanced drawing, and the mapping of keys and
 * pointer positions for input. The tests are independent and call static conversion methods
 * directly, so no window or host is made. Colour tests undo the packing by hand, as a reader of
 * the packed data would.
 */
using System.Numerics;
using Shamble.Desktop.Devices;
using Shamble.Desktop.Rendering;
using Shamble.Platform.Input;
using Shamble.Platform.Rendering;

namespace Shamble.Desktop.Tests;

public class RenderingDataTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0.862745f, 0.509804f)]
    [InlineData(2f, -1f, 0.5f)]
    public void Instance_colours_survive_the_trip_through_a_float_channel_by_channel(float r, float g, float b)
    {
        float packed = InstanceBatch.PackRgb(new Color(r, g, b));

        // The shader reads the float back as a whole number and splits it into bytes.
        uint whole = (uint)packed;
        // The largest packed colour is 16777215 (24 bits), which a float still holds exactly; any
        // fraction or rounding in the packed value fails here.
        Assert.Equal(packed, whole);
        Assert.Equal(Byte(r), whole & 255);
        Assert.Equal(Byte(g), (whole >> 8) & 255);
        Assert.Equal(Byte(b), (whole >> 16) & 255);
    }

    [Fact]
    public void A_packed_instance_keeps_its_transform_beside_the_colour()
    {
        var model = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);

        var packed = InstanceBatch.Pack(model, new Color(1f, 0f, 0f, 0.25f), Color.Black);

        var unpacked = Matrix4x4.Transpose(packed);
        // The colours travel in the fourth column, which an affine transform leaves at zero: M14
        // is red alone, 255 in the low byte, M24 its alpha and M34 the packed black.
        Assert.Equal(255f, unpacked.M14);
        Assert.Equal(0.25f, unpacked.M24);
        Assert.Equal(0f, unpacked.M34);
        // Clearing the three borrowed cells must give back exactly the model that went in.
        unpacked.M14 = unpacked.M24 = unpacked.M34 = 0f;
        Assert.Equal(model, unpacked);
    }

    [Fact]
    public void Every_game_key_is_read_from_a_keyboard_key()
    {
        foreach (var key in Enum.GetValues<Key>())
            Assert.True(InputBackend.RaylibKey(key) != null, $"{key} has no keyboard key");
    }

    [Fact]
    public void Window_pixels_are_turned_to_the_games_bottom_left_origin()
    {
        // Only Y is flipped against the window height: 720 - 10 = 710.
        Assert.Equal(new Vector2(10f, 710f), InputBackend.ToGame(new Vector2(10f, 10f), 720));
        Assert.Equal(new Vector2(0f, 0f), InputBackend.ToGame(new Vector2(0f, 720f), 720));
    }

    private static uint Byte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
