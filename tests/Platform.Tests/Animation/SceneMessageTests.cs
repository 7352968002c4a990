/*
 * Checks SceneMessage, which calls an operation by name on the components of one scene object and
 * returns how many it called. The private components answer "Ping" with a private method, an
 * exception, a return value or not at all. Calls writes to a static log that outlives a test, so
 * it has to be cleared before a send is checked.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Animation;

public class SceneMessageTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Calls : Component
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        private void Ping() => Log.Add(Label);
    }

    private sealed class Broken : Component
    {
        public void Ping() => throw new InvalidOperationException("broken receiver");
    }

    private sealed class WithResult : Component
    {
        public int Count;
        public int Ping() => ++Count;
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_rest_still_hear_the_message_in_order()
    {
        Calls.Log.Clear();
        var obj = new SceneObject("Target");
        obj.AddComponent<Calls>().Label = "first";
        obj.AddComponent<Broken>();
        obj.AddComponent<WithResult>();
        obj.AddComponent<Calls>().Label = "last";
        int errors = _t.Engine.Log.ErrorCount;

        int called = SceneMessage.Send(obj, "Ping");

        // The throwing receiver counts as called, and its exception reaches the error log instead
        // of the sender.
        Assert.Equal(4, called);
        Assert.Equal(["first", "last"], Calls.Log);
        Assert.Equal(1, obj.GetComponent<WithResult>()!.Count);
        Assert.Equal(errors + 1, _t.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_destroyed_object_hears_nothing_and_names_are_one_message_each()
    {
        var obj = new SceneObject("Gone");
        var c = obj.AddComponent<WithResult>();
        _t.Engine.Destroy(obj);
        // Lets the destruction take effect before the message is sent.
        _t.Frame();
        Assert.Equal(0, SceneMessage.Send(obj, "Ping"));
        Assert.Equal(0, c.Count);
        Assert.Same(SceneMessage.Named("Ping"), SceneMessage.Named("Ping"));
        Assert.False(SceneMessage.Named("Ping").IsHandledBy(typeof(SceneMessageTests.Gone)));
    }

    private sealed class Gone : Component;
}
