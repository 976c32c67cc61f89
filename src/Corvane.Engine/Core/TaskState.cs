/*
 * Task states; TaskRunner steps or finishes a task only while Running.
 */
namespace Corvane.Engine;

public enum TaskState
{
    Running,
    Completed,
    Stopped,
    Faulted,
}
