using BenchmarkDotNet.Attributes;
using Corvane.Device;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Platform;

namespace Corvane.Bench.Native;

/// <summary>
/// The cost of one service call through the Java bridge to the simulated phone: a call without arguments
/// answering a boolean, one with a string argument, and an analytics event whose five parameters become a
/// java.util.HashMap of java.lang.String pairs.
/// </summary>
[MemoryDiagnoser]
public class NativeBridgeBenchmarks
{
    private readonly Dictionary<string, string> _parameters = new()
    {
        ["app"] = "puzzle", ["version"] = "12", ["result"] = "ok", ["seconds"] = "31", ["from"] = "home",
    };

    private HeadlessHost _host = null!;
    private KyxInternalAdapter _internal = null!;
    private KyxAnalyticsAdapter _analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Platform = PlatformKind.Android });
        var phone = SimulatedPhone.Install(_host.Engine, DeviceProfile.Preset("android-test"));
        phone.Analytics.RecordToFile = false;
        _internal = KyxInternalAdapter.getInstance();
        _analytics = KyxAnalyticsAdapter.getInstance();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool BooleanCall() => _internal.isRated();

    [Benchmark]
    public void StringArgumentCall() => _internal.messageTriggerEvent("level_end");

    [Benchmark]
    public void EventWithFiveParameters() => _analytics.sendEventByMap("download_completed", _parameters);
}
