/*
 * Adds a "progression" block to the closing report, built by a callback that looks up the live
 * screens when it runs, not when Add is called. The shop and stage selector are found only if
 * something has assigned them to the properties here; level select comes from its own static
 * instance.
 */
namespace Quillora.Game.Menus;

/// <summary>The shop's, level select's and stage selector's fields in the closing report.</summary>
public static class ProgressionReport
{
    /// <summary>The shop of the current scene (the shop has no static instance of its own).</summary>
    public static ShopManager? shop { get => shopNow.Value; set => shopNow.Value = value; }
    public static KelStageSelector? stages { get => stagesNow.Value; set => stagesNow.Value = value; }
    static readonly PerEngine<ShopManager?> shopNow = new();
    static readonly PerEngine<KelStageSelector?> stagesNow = new();

    public static void Add()
    {
        ReportFields.Add("progression", list =>
        {
            var levels = LevelManager.instance;
            bool onShop = Alive.Is(shop), onLevels = Alive.Is(levels), onStages = Alive.Is(stages);
            // With none of the three screens alive the block stays empty, money included.
            if (!onShop && !onLevels && !onStages) return;
            var gm = Game_Manager.instance;
            if (Alive.Is(gm)) list.Add(new("money", gm.money));
            if (onShop)
            {
                list.Add(new("index", shop!.index));
                // The shop's copy, refreshed from the vehicle each frame, so it trails a purchase
                // until the next one.
                list.Add(new("alreadyBuyed", shop.alreadyBuyed));
                // The rolling display counter, which can differ from money until it catches up.
                list.Add(new("gold", shop.gold));
            }
            if (onLevels)
            {
                list.Add(new("startCursor", levels!.startCursor));
                int open = 0;
                foreach (var l in levels.levels) if (l.isUnlocked) open++;
                list.Add(new("unlocked", open));
            }
            if (onStages)
            {
                list.Add(new("currentStage", stages!.currentStage));
                list.Add(new("totalStars", stages.totalStars));
            }
        });
    }
}
