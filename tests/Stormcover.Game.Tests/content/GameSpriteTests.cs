using Stormcover.Engine.UI;

namespace Stormcover.Game.Tests.content;

public class GameSpriteTests
{
    [Theory]
    [InlineData("panel", 48, 48, 255, 1, 1, 0)]        // middle filled, corner cut round
    [InlineData("circle", 128, 128, 255, 2, 2, 0)]
    [InlineData("ring", 128, 128, 0, 128, 128 - 110, 255)] // hollow middle, solid band
    [InlineData("pellet", 32, 64, 255, 2, 2, 0)]
    [InlineData("scope", 512, 512, 0, 5, 5, 255)]      // clear lens centre line gap aside, black surround
    [InlineData("vignette", 128, 128, 0, 0, 0, 200)]
    public void Sprites_paint_their_shapes(string name, int x1, int y1, int alpha1, int x2, int y2, int minAlpha2)
    {
        var s = SpriteLibrary.Get(name);
        var px = s.GetPixels();
        Assert.Equal(s.width * s.height * 4, px.Length);
        int A(int x, int y) => px[(y * s.width + x) * 4 + 3];
        if (name == "scope") { x1 += 20; y1 += 20; } // off the reticle lines
        Assert.InRange(A(x1, y1), alpha1 - 10, alpha1 + 10);
        if (minAlpha2 == 0) Assert.Equal(0, A(x2, y2));
        else Assert.True(A(x2, y2) >= minAlpha2, $"{name} at {x2},{y2} has alpha {A(x2, y2)}");
    }

    [Fact]
    public void Every_named_sprite_paints_and_unknown_names_are_refused_with_the_list()
    {
        foreach (var n in SpriteLibrary.names.ToArray())
        {
            var s = SpriteLibrary.Get(n);
            var px = s.GetPixels();
            Assert.Contains(px.Where((_, i) => i % 4 == 3), a => a > 200);
        }
        foreach (var n in new[] { "crosshair", "pause", "play", "knife", "grenade", "reload", "crouch", "aim", "fire", "star", "lock",
                     "cash", "arrow_left", "arrow_right", "check", "skull", "headshot", "timer", "vignette", "scope", "pellet", "ring", "circle", "panel" })
            Assert.True(SpriteLibrary.TryGet(n, out _), n);
        var ex = Assert.Throws<ArgumentException>(() => SpriteLibrary.Get("nope"));
        Assert.Contains("panel", ex.Message);
        Assert.True(SpriteLibrary.Get("panel").hasBorder);
    }

    [Fact]
    public void Every_sprite_and_outline_paints_the_same_pixels_again_once_released()
    {
        // The window lets go of a sprite's pixels once they are a texture and paints them again
        // when a texture has to be remade: a painter that is not repeatable would change the UI.
        foreach (var n in SpriteLibrary.names.ToArray())
        {
            var s = SpriteLibrary.Get(n);
            foreach (var sprite in s.outline is { } o ? new[] { s, o } : new[] { s })
            {
                var before = sprite.GetPixels().ToArray();
                sprite.ReleasePixels();
                Assert.True(before.AsSpan().SequenceEqual(sprite.GetPixels()), $"{sprite.name} painted different pixels the second time");
            }
        }
    }
}
