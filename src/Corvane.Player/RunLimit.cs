namespace Corvane.Player;

/// <summary>
/// When the player's loop ends on its own: after <see cref="Frames"/> frames, or with the frame that starts
/// once <see cref="Seconds"/> of the host's time have passed; without either only the app (it quits, its
/// window is closed) or the --exec file ends the run. <see cref="Asked"/>: the limit came from the command
/// line, so a finished --exec file does not end the run before it.
/// </summary>
internal readonly record struct RunLimit(int? Frames, double? Seconds, bool Asked)
{
    /// <summary>The command line's limit, the seconds on the window's wall clock.</summary>
    public static RunLimit Window(PlayerOptions options) =>
        new(options.Frames, options.Seconds, options.Frames is not null || options.Seconds is not null);

    /// <summary>
    /// The command line's limit in fixed steps of 1/<paramref name="frameRate"/> s (seconds become the frames
    /// that fill them), or <paramref name="defaultFrames"/> without one.
    /// </summary>
    public static RunLimit Stepped(PlayerOptions options, int frameRate, int defaultFrames) =>
        new(options.Frames ?? (options.Seconds is { } s ? (int)Math.Ceiling(s * frameRate) : defaultFrames), null,
            options.Frames is not null || options.Seconds is not null);
}
