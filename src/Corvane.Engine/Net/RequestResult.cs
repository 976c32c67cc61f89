namespace Corvane.Engine.Net;

/// <summary>Where a <see cref="WebRequest"/> stands; every value but <see cref="InProgress"/> and <see cref="Success"/> is an error.</summary>
public enum RequestResult
{
    InProgress,
    Success,

    /// <summary>No answer, or the answer was cut off: refused, reset, timed out, ended early.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError,

    /// <summary>The body that arrived does not match what the response announced, or a receiver failed.</summary>
    DataError,

    /// <summary>Stopped by <see cref="WebRequest.Abort"/>, by its receiver or by the engine shutting down.</summary>
    Aborted,
}
