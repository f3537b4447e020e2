/*
 * Checks the message bridge between the native host and engine objects, in both directions.
 * Messages name an object, a method and one string; they are queued when sent and delivered when
 * World.Step begins a frame. The Receiver notes what reaches it in Calls, next to its own updates,
 * so that the order can be compared. Messages that cannot be delivered end up in the log.
 */
using Platform.Engine.Host;
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Host;

public sealed class HostBridgeTests : WorldTest
{
    /// <summary>
    /// Offers one method that works and three that must not: a marked one that throws, an unmarked
    /// one, and a marked one whose parameter is not a string.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public List<string> Calls = [];

        [HostCallable]
        public void receiveFromNative(string command) => Calls.Add($"native:{command}@{Platform.Engine.Loop.Time.FrameCount}");

        [HostCallable]
        private void Fail(string _) => throw new InvalidOperationException("handler failed");

        public void NotForTheHost(string command) => Calls.Add("reached");

        [HostCallable]
        public void WrongShape(int value) => Calls.Add("reached");

        protected override void Update() => Calls.Add("update");
    }

    [Fact]
    public void Host_calls_reach_marked_methods_at_the_start_of_the_next_frame()
    {
        var host = new InMemoryHost(World.Host);
        var receiver = new EngineObject("ZorvSystem").AddComponent<Receiver>();
        host.Send("ZorvSystem", "receiveFromNative", "Reboot");
        // Sending from another thread must queue just as well. Join makes sure this message is in
        // the queue, behind "Reboot", before the frame starts.
        var sender = new Thread(() => World.Host.SendMessage("ZorvSystem", "receiveFromNative", "Blank"));
        sender.Start();
        sender.Join();
        Assert.Empty(receiver.Calls);

        World.Step(0.1f);

        Assert.Equal(["native:Reboot@1", "native:Blank@1", "update"], receiver.Calls);
        // Only messages sent through the host object are recorded there, so "Blank" is absent.
        Assert.Equal([new HostMessage("ZorvSystem", "receiveFromNative", "Reboot")], host.Sent);
    }

    [Fact]
    public void Unmarked_methods_missing_objects_and_failing_handlers_are_logged()
    {
        new InMemoryHost(World.Host);
        var receiver = new EngineObject("ZorvSystem").AddComponent<Receiver>();
        World.Host.SendMessage("ZorvSystem", "NotForTheHost", "x");
        World.Host.SendMessage("Nobody", "receiveFromNative", "x");
        World.Host.SendMessage("ZorvSystem", "Fail", "x");
        World.Host.SendMessage("ZorvSystem", "WrongShape", "1");
        // A valid message goes last to prove that the four bad ones before it do not stop the
        // queue.
        World.Host.SendMessage("ZorvSystem", "receiveFromNative", "after");
        World.Step(0.1f);
        Assert.Equal(["native:after@1", "update"], receiver.Calls);
        // The log keeps the order of sending, with one entry for each message that failed.
        Assert.Collection(Logged,
            e => Assert.Contains("has no host-callable method", e.Message),
            e => Assert.Contains("no active object named \"Nobody\"", e.Message),
            e => Assert.Equal("System.InvalidOperationException: handler failed", e.Message),
            e => Assert.Contains("WrongShape is marked host-callable but does not take one string", e.Message));
    }

    [Fact]
    public void Calls_to_the_host_are_recorded()
    {
        var host = new InMemoryHost(World.Host);
        World.Host.CallHost("EnableUnityInput", "true");
        Assert.Equal([("EnableUnityInput", "true")], host.Received);
    }
}
