using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>
/// The name that holds a data folder which cannot be opened to be locked, taken first by something else in this
/// process (so of this user): a socket that only took the name, one that hangs up on every call or answers anything but
/// the name, one that takes calls and never answers, or another hold of the same folder.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HeldFolderNameTests : WorldTest
{
    private const string Why = "it cannot be opened to lock it (error 13)";

    private string Folder => m_World.DataFolder;

    /// <summary>A socket at the folder's name that answers each call as <paramref name="answer"/> says: null hangs up, "never" takes no call.</summary>
    private Socket Squat(bool listen, string? answer)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint("\0" + DataFolderLock.HeldNameOf(Folder)));
        if (!listen) return socket;
        socket.Listen(4);
        if (answer != "never")
        {
            // A thread of its own, so that a busy pool of worker threads does not hold the answer back.
            new Thread(() =>
            {
                try
                {
                    using var call = socket.Accept();
                    if (answer is not null) call.Send(Encoding.UTF8.GetBytes(answer));
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            })
            { IsBackground = true }.Start();
        }
        return socket;
    }

    public static TheoryData<bool, string?, string> Squatters => new()
    {
        // listening, what it answers, what the warning says of it
        { false, null, "its name is held by a process that does not take calls on it as an instance of the game does (ConnectionRefused)" },
        { true, null, "of this user, which does not answer as an instance of the game does" },
        { true, "velvetcomet-data-folder-0:0:0\n", "of this user, which does not answer as an instance of the game does" },
    };

    [Theory]
    [MemberData(nameof(Squatters))]
    public void A_name_taken_by_a_process_that_is_no_instance_keeps_no_start_out_and_the_warning_says_what_holds_it(bool listen, string? answer, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var squatter = Squat(listen, answer);

        using var held = DataFolderLock.HoldName(Folder, Why);

        Assert.Null(held);
        var warning = Assert.Single(m_World.Log.Messages(LogType.Warning));
        Assert.StartsWith("The data folder " + Folder + " cannot be protected from a second instance of the game, as " + Why + " and its name is held by ", warning, StringComparison.Ordinal);
        Assert.Contains(said, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_held_by_another_hold_of_the_folder_refuses_the_start_until_that_hold_ends()
    {
        if (!OperatingSystem.IsLinux()) return;
        var first = DataFolderLock.HoldName(Folder, Why);
        Assert.NotNull(first);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.HoldName(Folder, Why));

        Assert.Contains("is in use by another instance of the game", refused.Message, StringComparison.Ordinal);
        first.Dispose();
        using var next = DataFolderLock.HoldName(Folder, Why);
        Assert.NotNull(next);
        Assert.Empty(m_World.Log.Messages(LogType.Warning));
    }

    /// <summary>A process of this user that takes the call and never answers is taken for an instance that cannot run just now: the start is refused, saying so.</summary>
    [Fact]
    public void A_name_whose_holder_of_this_user_never_answers_refuses_the_start_and_says_so()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var squatter = Squat(listen: true, answer: "never");
        var wait = HeldFolderName.AnswerWait;
        HeldFolderName.AnswerWait = TimeSpan.FromMilliseconds(100);
        try
        {
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.HoldName(Folder, Why));
            Assert.Contains("of this user, which took the call but gave no answer", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            HeldFolderName.AnswerWait = wait;
        }
    }
}
