/*
 * Checks that SendMessage calls methods by name on an object's components, and that work posted
 * from another thread waits for the next frame. The receivers record what reaches them, and the
 * returned flag tells whether any component took the message.
 */
using Corvane.Engine.Hosting;

namespace Corvane.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Holds objects so that text and numbers from different methods share one list, in order
        /// of arrival.
        /// </summary>
        public List<object?> Got = [];

        public void OnNetworkIsReady(string value) => Got.Add(value);

        public void Ping() => Got.Add("ping");

        /// <summary>
        /// Private, and still reached by name, so the lookup is not limited to public methods.
        /// </summary>
        private void Count(int n) => Got.Add(n);
    }

    private sealed class OtherReceiver : Component
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    [Fact]
    public void AMessageReachesEveryComponentWithThatMethod()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("[PluginManager]");
        var receiver = obj.AddComponent<Receiver>();
        var other = obj.AddComponent<OtherReceiver>();

        Assert.True(obj.SendMessage("OnNetworkIsReady", "yes"));
        Assert.True(obj.SendMessage("Ping"));
        Assert.True(obj.SendMessage("Count", 3L)); // converted to the parameter's type
        // The last element is the int 3, not the long that was sent, because Count can only add
        // its own parameter type.
        Assert.Equal(["yes", "ping", 3], receiver.Got);
        // This component has only Ping, so one matching component is enough for the other two
        // messages to return true.
        Assert.Equal(1, other.Pings);
    }

    [Fact]
    public void AMessageWithoutReceiverIsNotAnError()
    {
        using var host = new HeadlessHost();
        var logged = new List<LogEntry>();
        host.Engine.Log.MessageReceived += logged.Add;
        var obj = new SceneObject();
        obj.AddComponent<OtherReceiver>();
        Assert.False(obj.SendMessage("Nobody", "x"));
        obj.SetActive(false);
        // The component does have Ping; the message is not delivered because the object is
        // inactive.
        Assert.False(obj.SendMessage("Ping"));
        Assert.Empty(logged);
    }

    [Fact]
    public void MessagesPostedFromAnotherThreadArriveOnTheMainThreadInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("[PluginManager]");
        var receiver = obj.AddComponent<Receiver>();
        var engine = host.Engine;
        var mainThread = Environment.CurrentManagedThreadId;
        int? deliveredOn = null;
        // Post only queues the action, so the lookup and the delivery inside it run later, on the
        // thread that steps the engine.
        var sender = new Thread(() => engine.Post(() =>
        {
            deliveredOn = Environment.CurrentManagedThreadId;
            SceneObject.Find("[PluginManager]")!.SendMessage("OnNetworkIsReady", "1");
        }));
        sender.Start();
        // Waiting for the sender guarantees that the action is queued before the check, so the
        // empty list means held back, not merely late.
        sender.Join();
        Assert.Empty(receiver.Got);
        host.Step();
        Assert.Equal(["1"], receiver.Got);
        Assert.Equal(mainThread, deliveredOn);
    }
}
