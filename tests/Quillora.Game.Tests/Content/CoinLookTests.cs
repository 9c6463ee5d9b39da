using System.Numerics;
using Xunit;

namespace Quillora.Game.Tests.Content;

/// <summary>Close up, a coin reads as a coin: a rim, a field and an emblem in different light, and a milled edge.</summary>
public class CoinLookTests
{
    static Color At(Texture t, Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * t.width), 0, t.width - 1), y = Math.Clamp((int)(uv.Y * t.height), 0, t.height - 1);
        int i = (y * t.width + x) * 4;
        return Color.FromBytes(t.pixels[i], t.pixels[i + 1], t.pixels[i + 2]);
    }

    static float Brightness(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>The uv a point of a face shows when the skin lies flat across the disc (radius 0.5).</summary>
    static Vector2 Flat(float x, float y) => new(0.5f + x, 0.5f - y);

    [Fact]
    public void Face_on_the_rim_the_field_and_the_star_stand_apart()
    {
        var coin = Shapes.CoinMesh();
        // Every point of either face takes the skin flat across the disc.
        for (int i = 0; i < coin.vertices.Length; i++)
        {
            if (MathF.Abs(coin.normals[i].Z) < 0.9f) continue;
            var v = coin.vertices[i];
            var uv = coin.uvs[i];
            Assert.True(Vector2.Distance(Flat(v.X, v.Y), uv) < 1e-4f, $"vertex {v} takes {uv}");
        }
        var skin = Textures.CoinSkin();
        var rimLit = At(skin, Flat(-0.28f, 0.32f));
        var rimShaded = At(skin, Flat(0.28f, -0.32f));
        var field = At(skin, Flat(0.275f, 0.225f));
        var star = At(skin, Flat(0f, 0.12f));
        // The rim catches the light on one side and falls into shade on the other.
        Assert.True(Brightness(rimLit) > Brightness(rimShaded) + 0.1f, $"rim {rimLit} vs {rimShaded}");
        Assert.True(Brightness(star) > Brightness(field) + 0.1f, $"star {star} vs field {field}");
        Assert.True(Brightness(rimLit) > Brightness(field) + 0.1f, $"rim {rimLit} vs field {field}");
    }

    [Fact]
    public void The_edge_is_milled_with_ridges_all_round()
    {
        var coin = Shapes.CoinMesh();
        var skin = Textures.CoinSkin();
        var (u0, v0, u1, v1) = Textures.CoinEdgeStrip;
        int edgeVertices = 0;
        for (int i = 0; i < coin.vertices.Length; i++)
        {
            if (MathF.Abs(coin.normals[i].Z) > 0.01f) continue;
            var v = coin.vertices[i];
            if (MathF.Abs(new Vector2(v.X, v.Y).Length() - 0.5f) > 1e-3f) continue;
            edgeVertices++;
            Assert.InRange(coin.uvs[i].X, u0, u1);
            Assert.InRange(coin.uvs[i].Y, v0, v1);
        }
        Assert.True(edgeVertices >= 4 * 32, $"{edgeVertices} edge vertices");
        // Across one strip the milling goes light and dark several times.
        int swings = 0;
        bool wasLight = Brightness(At(skin, new Vector2(u0, (v0 + v1) / 2))) > 0.6f;
        for (float u = u0; u <= u1; u += 0.002f)
        {
            bool light = Brightness(At(skin, new Vector2(u, (v0 + v1) / 2))) > 0.6f;
            if (light != wasLight) swings++;
            wasLight = light;
        }
        Assert.True(swings >= 6, $"{swings} light/dark swings across the milling");
    }

    [Fact]
    public void The_coin_still_reads_as_bright_gold_as_a_whole()
    {
        var gold = Sections.PieceColors().First(p => p.piece == "gold").color;
        // Still golden as a whole: red over green over blue, and bright.
        Assert.True(gold.r >= gold.g && gold.g > gold.b + 0.3f, gold.ToString());
        Assert.True(Brightness(gold) > 0.6f, gold.ToString());
    }
}
