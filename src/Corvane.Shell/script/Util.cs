using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Platform;
using Corvane.Engine.Render;
using Corvane.Engine.UI;
using Corvane.Shell.Native;
using NLua;

namespace Corvane.Shell.Script;

/// <summary>
/// Small helpers for scripts and the shell: conversions, identifiers, time stamps, scene-object
/// lookups, files and hashes, texture capture, platform tests and content paths, logging, script
/// calls, removing event subscribers and two bridges to the native services. Main thread only.
/// </summary>
public static class Util
{
    public const string Md5FileFailLog = "md5file() fail, error:";
    public const string CanShowAdMethod = "setCanShowAd";
    public const string DefaultFontName = "Arial";

    private const BindingFlags AnyMember = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The parameters of the last <see cref="SendEventMap"/>, reused by every call.</summary>
    public static Dictionary<string, string> map => Engine.GetOrAddService<EventMap>();

    /// <summary>The engine's one <see cref="map"/>: a type of its own to be kept on the engine by.</summary>
    private sealed class EventMap : Dictionary<string, string>;

    private static Corvane.Engine.Engine Engine => Corvane.Engine.Engine.Require();

    /// <summary>A 32-bit integer by the standard conversion: text is parsed, fractions round to the nearest integer, ties to even.</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>The value as a 32-bit float rounded to 2 decimal places, ties to even.</summary>
    public static float Float(object o) =>
        (float)Math.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>A random integer in [min, max).</summary>
    public static int RandomInt(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A random float between min and max.</summary>
    public static float Random(float min, float max) => min + (max - min) * System.Random.Shared.NextSingle();

    /// <summary>The text after the last "_", or the whole text when there is none.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>A new random GUID as lower-case hexadecimal digits in groups 8-4-4-4-12.</summary>
    public static string GUID() => Guid.NewGuid().ToString("D");

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC by the engine's clock, rounded to the nearest integer (ties to even), as decimal text.</summary>
    public static string GetTimeString() =>
        Math.Round((Engine.Time.UtcNow - DateTimeOffset.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    /// <summary>The scene object at a path of child names ("a/b") under <paramref name="go"/>, or null.</summary>
    public static SceneObject? Child(SceneObject go, string subnode) => Child(go.Transform, subnode);

    public static SceneObject? Child(Transform go, string subnode) => go.Find(subnode)?.SceneObject;

    /// <summary>The scene object at a path under the parent of <paramref name="go"/>, or null.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="go"/> has no parent.</exception>
    public static SceneObject? Peer(SceneObject go, string subnode) => Peer(go.Transform, subnode);

    public static SceneObject? Peer(Transform go, string subnode) =>
        (go.Parent ?? throw new InvalidOperationException($"{nameof(Peer)}: '{go.Name}' has no parent")).Find(subnode)?.SceneObject;

    /// <summary>The <typeparamref name="T"/> on the child at <paramref name="subnode"/>; null when the object or the child is missing.</summary>
    public static T? Get<T>(SceneObject? go, string subnode) where T : class => go is null ? null : Get<T>(go.Transform, subnode);

    public static T? Get<T>(Transform? go, string subnode) where T : class => go?.Find(subnode)?.SceneObject.GetComponent<T>();

    public static T? Get<T>(Component go, string subnode) where T : class => Get<T>(go.Transform, subnode);

    /// <summary>Destroys every <typeparamref name="T"/> on the object, then adds a new one; null for a missing object.</summary>
    public static T? Add<T>(SceneObject? go) where T : Component, new()
    {
        if (go is null)
        {
            return null;
        }
        foreach (var old in go.GetComponents<T>())
        {
            SceneObject.Destroy(old);
        }
        return go.AddComponent<T>();
    }

    public static T? Add<T>(Transform? go) where T : Component, new() => Add<T>(go?.SceneObject);

    public static void Enable(Component c, bool enabled) => c.Enabled = enabled;

    /// <summary>Destroys the direct children of <paramref name="go"/>, the last first.</summary>
    public static void ClearChild(Transform? go)
    {
        if (go is null)
        {
            return;
        }
        for (var i = go.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(go.GetChild(i).SceneObject);
        }
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>MD5 of a file's content as 32 lower-case hexadecimal digits; "" (logged) when reading fails midway.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static string md5file(string file)
    {
        using var stream = File.OpenRead(file);
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info(Md5FileFailLog + e.Message);
            return string.Empty;
        }
    }

    public static bool HaveDirectory(string path) => Directory.Exists(path);

    public static void DeleteDirectory(string path, bool recursive) => Directory.Delete(path, recursive);

    public static void DeleteFile(string path) => File.Delete(path);

    /// <summary>The whole file as text (encoding from a byte-order mark, UTF-8 otherwise).</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>Writes the bytes, replacing the file and creating its folder when needed.</summary>
    public static void WriteBytes(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A texture decoded from persistent data folder + "/" + <paramref name="path"/>, or else from the
    /// packaged content folder; null when neither has the file. Non-readable when <paramref name="readOnly"/>.
    /// </summary>
    public static Texture2D? LoadTexture2D(string path, bool readOnly = true)
    {
        var paths = Engine.Paths;
        var file = paths.PersistentDataFolder + "/" + path;
        if (!File.Exists(file))
        {
            file = paths.PackagedContentFolder + "/" + path;
            if (!File.Exists(file))
            {
                return null;
            }
        }
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, mipChain: false);
        texture.LoadImage(File.ReadAllBytes(file), markNonReadable: readOnly);
        return texture;
    }

    /// <summary>The pixels of <paramref name="rect"/> read back from <paramref name="rt"/> into a new texture; null for no render texture.</summary>
    /// <exception cref="InvalidOperationException">There is no GL context to read from.</exception>
    public static Texture2D? RenderTextureToTexture2D(RenderTexture? rt, Rect rect)
    {
        if (rt is null)
        {
            return null;
        }
        var texture = new Texture2D((int)rect.width, (int)rect.height, TextureFormat.ARGB32, mipChain: false);
        RenderTexture.active = rt;
        try
        {
            texture.ReadPixels(rect, 0, 0);
        }
        finally
        {
            RenderTexture.active = null;
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Captures the whole render texture and writes it as PNG; nothing for no render texture.</summary>
    public static void SaveRenderTexture(string path, RenderTexture? rt)
    {
        if (RenderTextureToTexture2D(rt, new Rect(0, 0, rt?.width ?? 0, rt?.height ?? 0)) is { } texture)
        {
            WriteBytes(path, texture.EncodeToPNG());
        }
    }

    /// <summary>Writes the texture as PNG; nothing for no texture.</summary>
    public static void SaveTexture2D(string path, Texture2D? texture)
    {
        if (texture is not null)
        {
            WriteBytes(path, texture.EncodeToPNG());
        }
    }

    /// <summary>
    /// The built-in font resource "Arial", else the engine's default UI font (the one text without a font is
    /// drawn with); null when the app ships neither (text then draws with raylib's font).
    /// </summary>
    public static UIFont? GetDefaultFont() => BuiltinResources.Of(Engine).Load<UIFont>(DefaultFontName) ?? UIFont.Default(Engine);

    public static bool IsMobile => Engine.Application.IsMobilePlatform;

    public static bool IsAndroid => Engine.Application.Platform == PlatformKind.Android;

    public static bool IsIOS => Engine.Application.Platform == PlatformKind.IOS;

    /// <summary>There is no development editor: the shell always runs as a player.</summary>
    public static bool IsEditor => false;

    /// <summary>The data folder + "/": the persistent data folder on a phone, the packaged content folder elsewhere.</summary>
    public static string DataPath => DataPathOf(Engine);

    internal static string DataPathOf(Corvane.Engine.Engine engine) =>
        (engine.Application.IsMobilePlatform ? engine.Paths.PersistentDataFolder : engine.Paths.PackagedContentFolder) + "/";

    /// <summary>The data folder as a URL: "file:///" + <see cref="DataPath"/> on a phone, "file://" + the packaged content folder + "/" elsewhere.</summary>
    public static string GetRelativePath() =>
        IsMobile ? "file:///" + DataPath : "file://" + Engine.Paths.PackagedContentFolder + "/";

    /// <summary>Where the app's packaged content sits inside the app: "/Raw/" on iOS, the "!/assets/" archive path on Android.</summary>
    public static string AppContentPath() => Engine.Application.Platform switch
    {
        PlatformKind.IOS => Engine.Paths.DataRoot + "/Raw/",
        PlatformKind.Android => "jar:file://" + Engine.Paths.DataRoot + "!/assets/",
        _ => Engine.Paths.DataRoot + "/",
    };

    public static bool CheckEnvironment() => true;

    /// <summary>0: the checks of generated files apply only inside a development editor, which the shell never is.</summary>
    public static int CheckRuntimeFile() => 0;

    public static void Log(string str) => Engine.Log.Info(str);

    public static void LogWarning(string str) => Engine.Log.Warning(str);

    public static void LogError(string str) => Engine.Log.Error(str);

    /// <summary>Calls <paramref name="module"/>.<paramref name="func"/>; null when the script runtime is not live or there is no such function.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        LuaManager.IsInited ? LuaManager.Instance.CallFunction(module + "." + func, args) : null;

    /// <summary>Managed collection, unloading of unused built-in resources, then a full Lua collection when the runtime is live.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        BuiltinResources.Of(Engine).UnloadUnused();
        if (LuaManager.IsInited)
        {
            LuaManager.Instance.LuaGC();
        }
    }

    /// <summary>Removes every subscriber of every event that the object's class declares.</summary>
    public static void ClearAllEvents(object? obj)
    {
        if (obj is null)
        {
            return;
        }
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var e in type.GetEvents(AnyMember))
            {
                ClearEvents(obj, e.Name);
            }
        }
    }

    /// <summary>Removes every current subscriber of the event <paramref name="eventName"/>; nothing when the object has no such event.</summary>
    public static void ClearEvents(object? obj, string eventName)
    {
        if (obj is null || GetObjectEventList(obj, eventName) is not { } subscribers)
        {
            return;
        }
        var remove = FindEvent(obj.GetType(), eventName)?.GetRemoveMethod(nonPublic: true);
        if (remove is not null)
        {
            foreach (var d in subscribers)
            {
                remove.Invoke(remove.IsStatic ? null : obj, [d]);
            }
            return;
        }
        var field = FindField(obj.GetType(), eventName)!;
        field.SetValue(field.IsStatic ? null : obj, null);
    }

    /// <summary>The subscribers held in the field <paramref name="eventName"/> (any access, instance or static); null when there is no such field or it is empty.</summary>
    internal static Delegate[]? GetObjectEventList(object obj, string eventName) =>
        FindField(obj.GetType(), eventName) is { } field && field.GetValue(field.IsStatic ? null : obj) is Delegate d
            ? d.GetInvocationList()
            : null;

    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (type.GetField(name, AnyMember) is { } f && typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                return f;
            }
        }
        return null;
    }

    private static EventInfo? FindEvent(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (type.GetEvent(name, AnyMember) is { } e)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>A new dictionary of every key and value of the table, both read as text; empty for no table.</summary>
    public static Dictionary<string, string> ConvertTableToDic(LuaTable? table)
    {
        var result = new Dictionary<string, string>();
        Fill(result, table);
        return result;
    }

    private static void Fill(Dictionary<string, string> into, LuaTable? table)
    {
        if (table is null)
        {
            return;
        }
        foreach (KeyValuePair<object, object> entry in table)
        {
            into[Text(entry.Key)] = Text(entry.Value);
        }

        static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>Sends an analytics event with the table's pairs as parameters, or with an empty label when there is no table.</summary>
    public static void SendEventMap(string eventName, LuaTable? table)
    {
        var analytics = PluginManager.Instance.analyticsPlugin;
        if (table is null)
        {
            analytics.SendEvent(eventName, string.Empty);
            return;
        }
        var parameters = map;
        parameters.Clear();
        Fill(parameters, table);
        analytics.SendEvent(eventName, parameters);
    }

    /// <summary>On Android tells the current activity whether interstitial ads may show; nothing elsewhere.</summary>
    public static void SendCanShowInterstitialAd(bool canShow)
    {
        if (!IsAndroid)
        {
            return;
        }
        using var activity = AndroidHelper.getObj();
        activity.Call(CanShowAdMethod, canShow);
    }
}
