namespace Corvane.Engine;

/// <summary>Something a cooperative task can wait on: an HTTP request, an asynchronous load. Asked once per frame.</summary>
public interface IRequestHandle
{
    bool IsDone { get; }
}
