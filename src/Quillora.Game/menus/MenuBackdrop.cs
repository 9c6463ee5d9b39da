using System.Numerics;
using static Quillora.Game.Ui.Kit.UiKit;

namespace Quillora.Game.Menus;

/// <summary>The deep blue of the game's menus, with rings of the tube fading into the distance.</summary>
public static class MenuBackdrop
{
    public static void Add(SceneObject canvas)
    {
        AddImage(Fill("Background", canvas), Textures.Gradient(SkyTop, SkyBottom), Color.White);
        var rings = Node("Rings", canvas, Center, Vector2.Zero, new Vector2(10f, 10f));
        // Scenery behind the screen's widgets.
        rings.Add(new LayoutOverlay());
        for (int i = 0; i < 5; i++)
        {
            float size = 600f - i * 100f;
            var tint = Color.Lerp(Accent, Hot, i / 4f).WithAlpha(0.07f + i * 0.03f);
            Picture("Ring" + i, rings, Textures.Ring(0.035f + i * 0.01f), color: tint, anchor: Center, position: Vector2.Zero, size: new Vector2(size, size));
        }
    }
}
