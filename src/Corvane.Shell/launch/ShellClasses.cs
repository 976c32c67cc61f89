/*
 * Supplies the script runtime with the list of C# classes that Lua code can use. A module
 * initializer hands Register to LuaManager as a delegate. When Register is called with a registry,
 * it adds the engine's classes, sets up the built-in paint shaders and then adds the shell's
 * classes in one chained statement. The class keeps no state of its own: the class list goes into
 * the registry passed in.
 */
using System.Runtime.CompilerServices;
using Corvane.Lua;
using Corvane.Lua.Binding;
using Corvane.Shell.Audio;
using Corvane.Shell.Content;
using Corvane.Shell.Native;
using Corvane.Shell.Paint;
using Corvane.Shell.Particles;
using Corvane.Shell.Resources;
using Corvane.Shell.Script;
using Corvane.Shell.Sprites;
using CustomDownloader;
using SQLiteExtension;

namespace Corvane.Shell.Launch;

/// <summary>
/// The shell's classes as scripts see them, under their namespace tables (the globals, "Corvane",
/// "SQLiteExtension", "CustomDownloader"), after the engine's own. Each subsystem adds its classes
/// here with one line each as it lands.
/// </summary>
public static class ShellClasses
{
    /// <summary>
    /// Scripts look classes up by these table names, for example Corvane.LuaManager, so changing a
    /// string breaks each script that uses the old name.
    /// </summary>
    public const string CorvaneTable = "Corvane";
    public const string SQLiteTable = "SQLiteExtension";
    public const string DownloadTable = "CustomDownloader";

#pragma warning disable CA2255 // the shell's own script host takes the list before any runtime exists
    /// <summary>
    /// The .NET runtime runs this no later than the first use of a method or static field of this
    /// assembly, so no shell code has to call it. It assigns rather than appends: a later
    /// assignment to RegisterClasses would replace the whole list.
    /// </summary>
    [ModuleInitializer]
    internal static void InstallInScriptHost() => LuaManager.RegisterClasses = Register;
#pragma warning restore CA2255

    public static void Register(LuaClassRegistry registry)
    {
        EngineClasses.Register(registry);
        PaintShaders.AddBuiltins();
        // Without a table argument a class lands among the globals, so scripts write ModuleManager
        // but Corvane.LuaManager. The typeof form also accepts static classes, which C# forbids as
        // generic type arguments. Particle2DConfig takes another route: AddPreload gets it under
        // the name that LuaHelper.ScriptName computes. The table is chosen line by line, so a new
        // class that should not be global must name its table here.
        registry
            .Register<PluginManager>()
            .Register<GlobalManager>()
            .Register<ModuleManager>()
            .Register<MainAppLaunchController>()
            .Register<MainAppLoadingPage>()
            .Register<Native2DLayerScaler>()
            .Register<AppUpdateAndDownloader>()
            .Register<AudioManager>()
            .Register<ResManager>()
            .Register<PoolManager>()
            .Register<InternalSDKManagerScript>()
            .Register<AdsManagerScript>()
            .Register<NewsBlastScript>()
            .Register<ShareControllerScript>()
            .Register<RuntimePermissionScript>()
            .Register<AnalyticsSDKScript>()
            .Register<RateToolScript>()
            .Register(typeof(InputUtil))
            .Register(typeof(MathUtil))
            .Register(typeof(TransformExtension))
            .Register<SpriteLayerInputManager>()
            .Register<SpriteDrag>()
            .Register<PageViewEx>()
            .Register<PageIndicator>()
            .Register<AdType>()
            .Register(typeof(PERMISSION))
            .Register<MoreGameButton>()
            .Register<IconSprite>()
            .Register<AppClass>()
            .Register<AppIcon>()
            .Register<Report>()
            .Register<ExceptionParser>()
            .Register<CameraBannerAdjust>()
            .Register(typeof(Corvane.Shell.Data.CSV))
            .Register<SQLite>(SQLiteTable)
            .Register<DownloadSingleFiles>(DownloadTable)
            .Register<SimpleDownload>(DownloadTable)
            .Register<MultiWebrequest>(DownloadTable)
            .Register<SingleStreamingWebRequest>(DownloadTable)
            .Register(typeof(LuaHelper), CorvaneTable)
            .Register(typeof(Util), CorvaneTable)
            .Register(typeof(GameWarmUp), CorvaneTable)
            .Register<LuaBehaviour>(CorvaneTable)
            .Register<LuaComponent>(CorvaneTable)
            .Register<LuaCollision3DComponent>(CorvaneTable)
            .Register<LuaCollision2DComponent>(CorvaneTable)
            .Register<LuaRenderComponent>(CorvaneTable)
            .Register<LuaAnimatorComponent>(CorvaneTable)
            .Register<LuaVexaUIComponent>(CorvaneTable)
            .Register<LuaVexaUIDragerComponent>(CorvaneTable)
            .Register<LuaManager>(CorvaneTable)
            .Register(typeof(AppConst), CorvaneTable)
            .Register<AssetBundleManager>(CorvaneTable)
            .Register<AssetsRef>(CorvaneTable)
            .Register<Corvane.Engine.UI.UIRaycaster>()
            .Register<Particle2D>()
            .Register<Particle2DSystem>()
            .AddPreload(typeof(Particle2DConfig), name: LuaHelper.ScriptName(typeof(Particle2DConfig)))
            .Register<Painter>()
            .Register<RenderTexturePainter>()
            .Register<SpriteMask>()
            .Register<SpriteMask2>()
            .Register<PaintCompleteChecker>()
            .Register<ScribbleCheckData>()
            .Register<PainterCheckData>()
            .Register<PainterProgressChecker>()
            .Register<Paint3D>();
    }
}
