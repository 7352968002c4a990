using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Platform.Tests.Audio;

public class DeviceFeedTests
{
    /// <summary>Writes its call count into every sample; throws on the call given, or waits at a gate while asked to.</summary>
    private sealed class Source(int throwOnCall = 0) : IStereoSource
    {
        public int Calls;
        public ManualResetEventSlim? Gate;
        public readonly ManualResetEventSlim Entered = new();

        public void Render(Span<float> stereo)
        {
            Calls++;
            Entered.Set();
            Gate?.Wait();
            if (Calls == throwOnCall) throw new InvalidOperationException("bad voice");
            stereo.Fill(Calls);
        }
    }

    private static float[] Block() => [9f, 9f, 9f, 9f, 9f, 9f];

    [Fact]
    public void A_source_that_throws_leaves_silence_is_not_asked_again_and_its_fault_is_kept()
    {
        var source = new Source(throwOnCall: 2);
        var feed = new DeviceFeed(source);
        var first = Block();
        feed.Fill(first);
        Assert.All(first, x => Assert.Equal(1f, x));
        Assert.Null(feed.Fault);

        var failed = Block();
        feed.Fill(failed); // must not throw: on the device's thread that would end the process
        var after = Block();
        feed.Fill(after);
        Assert.All(failed, x => Assert.Equal(0f, x));
        Assert.All(after, x => Assert.Equal(0f, x));
        Assert.Equal(2, source.Calls);
        Assert.Equal("bad voice", Assert.IsType<InvalidOperationException>(feed.Fault).Message);
        Assert.Equal(3, feed.Blocks);
        Assert.Equal(9, feed.Frames);
    }

    [Fact]
    public void Detach_waits_for_the_block_being_made_and_no_block_reaches_the_source_after_it()
    {
        var source = new Source { Gate = new ManualResetEventSlim() };
        var feed = new DeviceFeed(source);
        var device = new Thread(() => feed.Fill(Block()));
        device.Start();
        Assert.True(source.Entered.Wait(TimeSpan.FromSeconds(10)));

        var detach = new Thread(feed.Detach);
        detach.Start();
        // However long we look, the source is still rendering, so detaching cannot have finished.
        Assert.False(detach.Join(TimeSpan.FromMilliseconds(100)));
        source.Gate.Set();
        Assert.True(detach.Join(TimeSpan.FromSeconds(10)));
        device.Join();

        var later = Block();
        feed.Fill(later);
        Assert.All(later, x => Assert.Equal(0f, x));
        Assert.Equal(1, source.Calls);
        Assert.Null(feed.Fault);
    }
}
