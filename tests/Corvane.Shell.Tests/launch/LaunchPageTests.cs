/*
 * Boots the app from its launch scene on a headless Android engine and checks what the launch
 * leaves in its log, on disk, in the preferences and in the database. Each test prepares a
 * uniquely named temporary data folder, builds an AppRun over it and steps frames until the launch
 * page stands in the active scene. What a run inherits is decided before the AppRun is built: an
 * earlier run's data, an altered copy of the packaged content, or a damaged store. Runs are scoped
 * inside the try block, so the host is disposed before the finally block deletes its folders.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Hosting;
using Corvane.Engine.Native;
using Corvane.Engine.Platform;
using Corvane.Shell.Tests.Native;

namespace Corvane.Shell.Tests.Launch;

public sealed class LaunchPageTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>One run of the app on a simulated Android phone over <paramref name="dataRoot"/>, from the launch scene.</summary>
    private sealed class AppRun : IDisposable
    {
        /// <summary>
        /// The log handler is attached before the scene loads, because the tests judge the launch
        /// by the messages it writes and by their order.
        /// </summary>
        public AppRun(string dataRoot, string packaged)
        {
            Host = new HeadlessHost(new EngineOptions { DataRoot = dataRoot, PackagedContentFolder = packaged, Platform = PlatformKind.Android });
            JavaBridge.Attach(Host.Engine, new RecordingJavaBackend());
            Host.Engine.Log.MessageReceived += e => Log.Add(e.Message);
            LaunchScene.AddToBuild(Host.Engine);
            // Plants a resume listener so that a test can see the launch clear it: the count is 1
            // here and must be 0 once the page is up.
            GlobalManager.Instance.onAppResume.Add(() => { });
            Host.Engine.Scenes.LoadScene(LaunchScene.BuildIndex);
        }

        public HeadlessHost Host { get; }

        public List<string> Log { get; } = [];

        public string Persistent(string relative) => Path.Combine(Host.Engine.Paths.PersistentDataFolder, relative);

        public bool Entered => Log.Contains(MainAppLaunchPageManager.EnterGameLog);

        /// <summary>
        /// Returns null until the page exists, which makes it usable as a wait condition. Both
        /// names are accepted, with and without the clone suffix.
        /// </summary>
        public SceneObject? LaunchPage() => Host.Engine.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == "Launch(Clone)" || o.Name == "Launch");

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_first_run_unpacks_the_main_app_and_shows_the_launch_page_and_a_second_run_skips_the_unpacking()
    {
        var root = Path.Combine(Path.GetTempPath(), "corvane-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Lower bound for the start time the launch stores, in Unix milliseconds; the engine's
            // own clock gives the upper bound.
            long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            using (var first = new AppRun(root, content.Packaged))
            {
                Assert.True(first.Host.WaitFor(() => first.LaunchPage() is not null));

                var config = first.Log.FindIndex(l => l.StartsWith("wrapVersion:", StringComparison.Ordinal));
                var copies = first.Log.Where(l => l.StartsWith(AppUpdateAndDownloader.CopyFileLog, StringComparison.Ordinal)).ToArray();
                Assert.True(config >= 0);
                // Compares whole sequences, so a missing, repeated or reordered package copy
                // fails. The checks after it index copies[0] and copies[2] and so need at least
                // three packages.
                Assert.Equal(AppUpdateAndDownloader.MainPackages.Select(p => AppUpdateAndDownloader.CopyFileLog + content.Packaged + "/" + p), copies);
                Assert.True(first.Log.IndexOf(copies[0]) > config);
                // A missing message has index -1, which can't exceed the index of the third copy,
                // so this also proves that the message was logged.
                Assert.True(first.Log.IndexOf(MainAppLaunchPageManager.EnterGameLog) > first.Log.IndexOf(copies[2]));
                Assert.Equal(File.ReadAllText(Path.Combine(content.Packaged, "mainapp.txt")), File.ReadAllText(first.Persistent("mainapp.txt")));
                Assert.True(File.Exists(first.Persistent("mainapp/mainapp_launchpage_assets.vexa")));
                Assert.True(File.Exists(first.Persistent("lua/lua_comm.vexa")));
                Assert.Equal(AppConst.resVersion, first.Host.Engine.Preferences.GetInt(AppUpdateAndDownloader.MiniVersionKey));
                // Without this, the equality above would also hold if no version had been read and
                // both sides were 0.
                Assert.NotEqual(0, AppConst.resVersion);
                var started = SQLite.Instance.GetValue(MainAppLaunchPageManager.LoadingTable, MainAppLaunchPageManager.LoadingStartKey, 0L);
                Assert.InRange(started, before, first.Host.Engine.Time.UnixMilliseconds);
                Assert.NotNull(first.LaunchPage()!.GetComponent<MainAppLaunchController>());
                Assert.True(first.Host.Engine.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "LaunchPage").Transform.Find("Logo")!.SceneObject.GetComponent<LogoBatScale>()!.Enabled);
                Assert.Null(AppUpdateAndDownloader.Instance.OnComplete);
                Assert.Equal(0, GlobalManager.Instance.onAppResume.count);
                // Even a frame after the page appears, the script runtime must not have been
                // started.
                first.Host.Step();
                Assert.False(LuaManager.IsInited);
            }
            // The first host is disposed by now, and the same root is used again, so the files
            // unpacked by the first run are what lets this one skip the copying.
            using var second = new AppRun(root, content.Packaged);
            Assert.True(second.Host.WaitFor(() => second.LaunchPage() is not null));
            Assert.DoesNotContain(second.Log, l => l.StartsWith(AppUpdateAndDownloader.CopyFileLog, StringComparison.Ordinal));
            Assert.True(second.Entered);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The null row leaves the config file out altogether; the other row supplies one that isn't
    /// valid JSON.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void Without_a_readable_config_the_defaults_stay_and_the_launch_goes_on(string? config)
    {
        var packaged = Path.Combine(Path.GetTempPath(), "corvane-packaged-" + Guid.NewGuid().ToString("N"));
        var root = packaged + "-data";
        try
        {
            // Works on a copy because the built content is shared by the tests of this class and
            // the config file is about to be removed.
            CopyFolder(content.Packaged, packaged);
            File.Delete(Path.Combine(packaged, "config.json"));
            if (config is not null)
            {
                File.WriteAllText(Path.Combine(packaged, "config.json"), config);
            }
            using var run = new AppRun(root, packaged);

            Assert.True(run.Host.WaitFor(() => run.LaunchPage() is not null));

            Assert.Equal(0, AppConst.resVersion);
            Assert.Equal("", AppConst.getAndroidLocalPro());
            // Only a file that is present but can't be parsed is reported; a missing one passes
            // without that message.
            Assert.Equal(config is not null, run.Log.Any(l => l.StartsWith(MainAppLaunchPageManager.ConfigUnreadableLog, StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(packaged, recursive: true);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// NotAnObject is well-formed JSON whose root is an array, so it gets past a parser and fails
    /// only on its shape.
    /// </summary>
    public enum Damage { RandomBytes, Truncated, Folder, NotAnObject }

    /// <summary>
    /// Truncated is paired only with the database, since Plant cuts a real SQLite file for it, and
    /// NotAnObject only with the preferences, which are JSON.
    /// </summary>
    [Theory]
    [InlineData(SQLite.DatabaseFileName, Damage.RandomBytes)]
    [InlineData(SQLite.DatabaseFileName, Damage.Truncated)]
    [InlineData(SQLite.DatabaseFileName, Damage.Folder)]
    [InlineData(Preferences.FileName, Damage.RandomBytes)]
    [InlineData(Preferences.FileName, Damage.NotAnObject)]
    [InlineData(Preferences.FileName, Damage.Folder)]
    public void A_damaged_store_is_kept_aside_and_the_launch_goes_on_with_a_fresh_one(string store, Damage damage)
    {
        var root = Path.Combine(Path.GetTempPath(), "corvane-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The damage has to be on disk before the AppRun is built, at the very path where the
            // engine will look for the store.
            var path = Path.Combine(root, "persistent", store);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            byte[]? planted = Plant(path, damage);

            using var run = new AppRun(root, content.Packaged);

            Assert.True(run.Host.WaitFor(() => run.LaunchPage() is not null));
            Assert.True(run.Entered);
            // Exactly one warning and exactly one entry set aside are allowed, and the warning
            // must name the full path of that entry.
            var warning = Assert.Single(run.Log, l => l.Contains("kept aside as ", StringComparison.Ordinal));
            var kept = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, store + DamagedFile.Marker + "*"));
            Assert.Contains(kept, warning, StringComparison.Ordinal);
            if (planted is not null)
            {
                // The damaged file must survive byte for byte. A planted folder has no bytes to
                // compare, so Plant returns null and this is skipped.
                Assert.Equal(planted, File.ReadAllBytes(kept));
            }
            // The fresh store works: the launch wrote its start time, or the preferences save.
            Assert.NotEqual(0L, SQLite.Instance.GetValue(MainAppLaunchPageManager.LoadingTable, MainAppLaunchPageManager.LoadingStartKey, 0L));
            run.Host.Engine.Preferences.SetInt("probe", 1);
            run.Host.Engine.Preferences.Save();
            // File.Exists is false for a folder, so in the folder case this also proves that the
            // planted folder no longer occupies the path.
            Assert.True(File.Exists(Path.Combine(root, "persistent", Preferences.FileName)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Puts the chosen damage at the path and returns the bytes then on disk, or null for a folder.
    /// The parent folder must already exist.
    /// </summary>
    private static byte[]? Plant(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Folder:
                // The inner folder makes the planted one non-empty, so a plain non-recursive
                // delete could not remove it.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            case Damage.NotAnObject:
                File.WriteAllText(path, "[1, 2, 3]");
                break;
            case Damage.RandomBytes:
                // The bytes follow a fixed formula, so each run plants the same file: index 0
                // gives 0, index 1 gives 7919 % 251 = 138, index 2 gives 25. A leading 0 fits
                // neither a SQLite header nor JSON text.
                File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case Damage.Truncated:
                // With pooling off, disposing the connection really closes the file, which is then
                // read and rewritten below.
                using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // Inserts 2000 rows with values padded to 200 digits, at least 400,000
                    // characters, so the table spans many pages and the cut is sure to lose some.
                    command.CommandText = "CREATE TABLE t (k TEXT, v TEXT); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO t SELECT i, printf('%0200d', i) FROM n;";
                    command.ExecuteNonQuery();
                }
                var whole = File.ReadAllBytes(path);
                // Keeps the header and first half, then 100 bytes more so that the file ends
                // inside a page: 409,600 bytes, for example, would become 204,900, which is 50
                // pages of 4096 and a fragment.
                File.WriteAllBytes(path, whole[..(whole.Length / 2 + 100)]);
                break;
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Copies files with their relative paths, creating folders as needed; empty folders are not
    /// carried over. The target must be fresh, because File.Copy throws when the file already
    /// exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
