/*
 * Checks that messages sent by name from a foreign thread wait for a world step and then run on
 * the stepping thread. The nested receiver records each text with the id of the thread that
 * delivered it, and the test compares both with what was sent.
 */
namespace Engine.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class NativeMessageTests : WorldTest
{
    [Fact]
    public void Native_messages_from_another_thread_arrive_in_order_on_the_main_thread()
    {
        var receiver = new SceneObject("Bridge").AddComponent<NativeReceiver>();
        int mainThread = Environment.CurrentManagedThreadId;
        var sender = new Thread(() =>
        {
            for (int i = 0; i < 100; i++) NativeMessages.Send("Bridge", "OnMessage", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            NativeMessages.Send("Bridge", "NotMarked", "x");
            NativeMessages.Send("Nobody", "OnMessage", "x");
        });
        sender.Start();
        sender.Join();
        // Join has returned, so every send is finished; an empty list shows that sending alone
        // delivers nothing.
        Assert.Empty(receiver.Received);

        m_World.Step();

        Assert.Equal(Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), receiver.Received);
        Assert.All(receiver.Threads, id => Assert.Equal(mainThread, id));
        // This method exists on the receiver but lacks the NativeCallback attribute, so the
        // message ends in a warning instead of a call.
        Assert.False(receiver.NotMarkedCalled);
        Assert.True(m_World.Log.Contains(LogType.Warning, "NotMarked has no receiver"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "unknown object Nobody"));
    }

    private sealed class NativeReceiver : Behaviour
    {
        public readonly List<string> Received = new();
        public readonly List<int> Threads = new();
        public bool NotMarkedCalled;

        [NativeCallback]
        public void OnMessage(string text)
        {
            Received.Add(text);
            Threads.Add(Environment.CurrentManagedThreadId);
        }

        public void NotMarked(string text) => NotMarkedCalled = true;
    }
}
