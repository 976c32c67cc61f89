/*
 * Loads the built launch scene on a headless Android host, throws inside the engine's guard and
 * checks that the exception's type name and message reach the Java method that records it. The
 * recording backend is attached before the scene loads, so the scene's own calls go to it too.
 */
using Corvane.Shell.Tests.Launch;

namespace Corvane.Shell.Tests.Native;

/// <summary>The built launch scene's "[Report]": exceptions reach the crash recorder from the first scene on.</summary>
public sealed class LaunchReportTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    [Fact]
    public void AnExceptionInTheFirstSceneReachesTheCrashRecorder()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvane-launch-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its data root.
            using var host = new Engine.Hosting.HeadlessHost(new Engine.EngineOptions { DataRoot = root, PackagedContentFolder = content.Packaged, Platform = Engine.Platform.PlatformKind.Android });
            var java = new RecordingJavaBackend();
            // A boolean Java method without a set answer gives true, so non-debug mode has to be
            // asked for.
            java.Answers["isDebug"] = _ => false;
            Engine.Native.JavaBridge.Attach(host.Engine, java);
            LaunchScene.AddToBuild(host.Engine);
            host.Engine.Scenes.LoadScene(LaunchScene.BuildIndex);
            host.StepFrames(2);

            host.Engine.Guard(() => throw new InvalidOperationException("first scene"));

            var recorded = Assert.Single(java.Calls, c => c.Method == KyxInternalAdapter.RecordVexaExceptionMethod);
            // Only the first two arguments are fixed; whatever follows them is left open.
            Assert.Equal(["InvalidOperationException", "first scene"], recorded.Args.Take(2));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
