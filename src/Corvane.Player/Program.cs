using Corvane.Engine;
using Corvane.Engine.Hosting;

// Until the window host lands the player runs the engine headless for a few seconds and says what it did.
const double seconds = 3;
using var host = new HeadlessHost(new EngineOptions { LogToConsole = true });
host.Engine.Log.Info($"Corvane player: no window yet; stepping the engine headless for {seconds} s of frames");
host.StepSeconds(seconds);
host.Engine.Log.Info($"ran {host.Engine.Time.FrameCount} frames, {host.Engine.Time.FrameTime:F2} s of game time");
return 0;
