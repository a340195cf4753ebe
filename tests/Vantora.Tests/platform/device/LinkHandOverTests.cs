/*
 * Exercises the hand-over of a link between two launches over a Unix socket. The first claim on
 * SocketPath listens, and a later claim finds it, passes on its link and reports HandedOver. The
 * listener raises DeepLinks.Received while the test steps the host, and the link's code then
 * becomes the pending referral. The tests watch both ends, the recorded events and the stored
 * code, and Send writes raw bytes to try input that a claim would not produce.
 */
using System.Net.Sockets;
using System.Text;
using Vantora.Engine.Storage;
using Vantora.Platform.Device;
using Vantora.Platform.Referral;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Platform.Device;

/// <summary>The first launch listens; a second launch in the same process hands its link over the real socket.</summary>
[Collection("Runtime")]
public sealed class LinkHandOverTests : AppTestBase
{
    /// <summary>
    /// The folder and socket names are short because the system limits a Unix socket path to
    /// roughly a hundred bytes.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("vlh-").FullName;
    readonly List<LinkHandOver> _claims = new();
    /// <summary>
    /// The thread is noted with each link so that a test can tell on which one the event was
    /// raised.
    /// </summary>
    readonly List<(string Url, int Thread)> _received = new();

    string SocketPath => Path.Combine(_folder, "l.sock");

    public LinkHandOverTests()
    {
        // The referral manager has to be running for a received link to become the pending code
        // that the tests wait for.
        ReferralManager.Bootstrap();
        DeepLinks.Received += url => _received.Add((url, Environment.CurrentManagedThreadId));
    }

    public override void Dispose()
    {
        // Claims go first, so that nothing listens any longer when the runtime is torn down and
        // the folder is deleted. A folder that cannot be removed does not fail the test.
        foreach (var claim in _claims) claim.Dispose();
        base.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each claim is remembered for Dispose, including those a test makes and drops within an
    /// assertion.
    /// </summary>
    LinkHandOver Claim(string? link)
    {
        var claim = LinkHandOver.Claim(link, SocketPath);
        _claims.Add(claim);
        return claim;
    }

    static string Pending => Preferences.GetString(ReferralManager.PendingCodeKey);

    void Send(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(SocketPath));
        socket.Send(bytes);
        // Closing the sending side tells the listener that no more is coming, which matters for
        // input without a final newline.
        socket.Shutdown(SocketShutdown.Send);
    }

    [Fact]
    public void A_second_launch_with_a_link_hands_it_to_the_running_client_on_the_main_thread()
    {
        var running = Claim(null);
        Assert.True(running.IsListening);
        Assert.False(running.HandedOver);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));

        var second = Claim("vantora://invite?ref=777-Hand_1");
        Assert.True(second.HandedOver);
        Assert.False(second.IsListening);

        Host.RunUntil(() => Pending == "Hand_1", 10f, "the handed-over link");
        Assert.Equal("link", Preferences.GetString(ReferralManager.PendingSourceKey));
        // The test's own thread steps the host, so an equal thread id shows that the link was not
        // raised on a socket thread.
        Assert.Equal([("vantora://invite?ref=777-Hand_1", Environment.CurrentManagedThreadId)], _received);

        // A launch without a link also gives way to the running client, and delivers nothing.
        Assert.True(Claim(null).HandedOver);
        // Half a second is allowed for an unwanted second event to arrive before counting.
        Host.RunFor(0.5f);
        Assert.Single(_received);
    }

    [Fact]
    public void A_stale_socket_file_left_by_a_crash_is_replaced_and_bound_again()
    {
        // The runtime unlinks a socket it bound when it is closed; a crashed client never gets to, so the file is
        // moved out from under the socket before it closes.
        var bound = Path.Combine(_folder, "crashed.sock");
        using (var crashed = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            crashed.Bind(new UnixDomainSocketEndPoint(bound));
            crashed.Listen(1);
            File.Move(bound, SocketPath);
        }
        // Confirms the starting point: the file is there although no socket listens behind it.
        Assert.True(File.Exists(SocketPath));

        var running = Claim(null);
        Assert.True(running.IsListening);
        Assert.True(Claim("vantora://invite?ref=After_Crash").HandedOver);
        Host.RunUntil(() => Pending == "After_Crash", 10f, "the link after the crash");

        // Dispose of the class will dispose this claim again, so LinkHandOver must bear a second
        // call.
        running.Dispose();
        Assert.False(File.Exists(SocketPath));
    }

    [Fact]
    public void Only_one_line_of_at_most_2_KiB_is_taken_and_anything_longer_is_dropped()
    {
        Claim(null);
        var tooLong = "vantora://i?ref=" + new string('a', DeepLinks.MaxLength);
        Send(Encoding.UTF8.GetBytes(tooLong + "\n"));
        // There is no newline at the end, so this line is incomplete and must not be delivered.
        Send(Encoding.UTF8.GetBytes("vantora://i?ref=Unfinished"));
        // These two bytes are not valid UTF-8, so the line is dropped even though it is complete.
        Send([0xff, 0xfe, (byte)'\n']);
        // One connection delivers one link: the first line is taken without its carriage return,
        // and the second is ignored.
        Send(Encoding.UTF8.GetBytes("vantora://i?ref=First_1\r\nvantora://i?ref=Second_2\n"));
        const string tail = "&ref=Edge_3";
        // The prefix has 14 characters, so the filler brings the whole link to exactly MaxLength.
        // This is the longest line that must still pass.
        var longest = "vantora://i?x=" + new string('b', DeepLinks.MaxLength - 14 - tail.Length) + tail;
        Send(Encoding.UTF8.GetBytes(longest + "\n"));

        Host.RunUntil(() => _received.Count == 2, 10f, "the two acceptable links");
        Host.RunFor(0.5f);

        Assert.Equal(DeepLinks.MaxLength, longest.Length);
        Assert.Equal(["vantora://i?ref=First_1", longest], _received.Select(r => r.Url));
        // The later link wins, replacing First_1 as the pending code.
        Assert.Equal("Edge_3", Pending);
    }
}
