namespace Quillora.Game.Services;

/// <summary>The game's page in the store, added after every shared message. The one place it is set.</summary>
public static class StoreLink
{
    public const string PackageId = "com.kelvane.quillora";
    public const string Address = "https://store.quillora.example/app/" + PackageId;
}
