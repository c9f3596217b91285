/*
 * Drives HostLookup with tasks made by hand, so no real name server is asked: one that never
 * answers, one already answered and one already failed.
 */
using System.Net;
using System.Net.Sockets;
using Arcade.Kits.Network;

namespace Arcade.Kits.Tests.Network;

public class HostLookupTests
{
    [Fact]
    public void A_look_up_that_takes_too_long_is_given_up_and_one_that_answers_gives_the_IPv4_address_first()
    {
        // Never completed, so only the 0.05 second timeout can end this look-up.
        var silent = new TaskCompletionSource<IPAddress[]>();
        var slow = HostLookup.Waiting(silent.Task, timeout: 0.05);
        Assert.False(slow.Poll());
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!slow.Poll() && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(slow.IsDone && slow.TimedOut);
        Assert.Null(slow.Address);

        // IPv6 comes first in the answer, so picking IPv4 cannot be luck of the order.
        var answer = Task.FromResult(new[] { IPAddress.IPv6Loopback, IPAddress.Loopback });
        var found = HostLookup.Waiting(answer, timeout: 10);
        Assert.True(found.Poll());
        Assert.Equal((IPAddress.Loopback, false), (found.Address, found.TimedOut));

        var failed = HostLookup.Waiting(Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)), timeout: 10);
        Assert.True(failed.Poll());
        Assert.Null(failed.Address);
    }
}
