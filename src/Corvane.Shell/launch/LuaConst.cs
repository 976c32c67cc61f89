using System.Globalization;
using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Launch;

/// <summary>The folders the Lua binding layer uses, fixed for the running engine when first read.</summary>
public static class LuaConst
{
    public const string osDir = "Android";
    public const bool openLuaSocket = false;
    public const bool openLuaDebugger = false;

    /// <summary>The persistent data folder + "/Android/Lua".</summary>
    public static string luaResDir => Folders.LuaResDir;

    /// <summary><see cref="luaResDir"/> + "/mobdebug/".</summary>
    public static string zbsDir => Folders.ZbsDir;

    /// <summary>The data folder + "/Lua": a development-time source folder that does not exist on a phone.</summary>
    public static string luaDir => Folders.LuaDir;

    private static LuaFolders Folders => CorvaneEngine.Require().GetOrAddService(static engine =>
    {
        var paths = engine.Paths;
        var resDir = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua", paths.PersistentDataFolder, osDir);
        var dataFolder = engine.Application.IsMobilePlatform ? paths.PersistentDataFolder : paths.PackagedContentFolder;
        return new LuaFolders(resDir, resDir + "/mobdebug/", dataFolder + "/Lua");
    });

    private sealed record LuaFolders(string LuaResDir, string ZbsDir, string LuaDir);
}
