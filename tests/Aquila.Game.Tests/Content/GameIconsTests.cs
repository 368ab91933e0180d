/*
 * Finds the public static IconShape fields of GameIcons by reflection, so a new icon is tested
 * without being listed, and rasterizes each at 32 by 32.
 */
using System.Reflection;
using Aquila.Game.Content;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Content;

public class GameIconsTests
{
    public static TheoryData<string> Names => new(typeof(GameIcons).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(IconShape)).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_draws_something_and_none_fills_its_square(string name)
    {
        var shape = (IconShape)typeof(GameIcons).GetField(name)!.GetValue(null)!;
        Assert.Equal(name, shape.Name);
        var px = SpriteRaster.Rasterize(Sprite.IconOf(shape), 32, 32, 1, out _);
        int covered = 0;
        // Reads the fourth byte of each four-byte pixel. Of 1024 pixels, 102 to 819 must exceed
        // 128.
        for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) covered++;
        Assert.InRange(covered, 32 * 32 / 10, 32 * 32 * 8 / 10);
    }
}
