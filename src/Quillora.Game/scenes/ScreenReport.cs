namespace Quillora.SceneData;

/// <summary>What every screen adds to the closing report: the selected widget and the open windows of the screen's owner.</summary>
public static class ScreenReport
{
    static bool added;

    public static void Add()
    {
        if (added) return;
        added = true;
        ReportFields.Add(list =>
        {
            list.Add(new("selected", EventSystem.selected?.name!));
            list.Add(new("windowsOpen", WindowsOpen()!));
        });
    }

    /// <summary>The open-window count of the current screen's owner, or null on a screen without one.</summary>
    public static object? WindowsOpen()
    {
        var owners = new List<IWindowOwner>();
        World.Collect(owners);
        return owners.Count == 0 ? null : owners[0].windowsOpen;
    }
}
