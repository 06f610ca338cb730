using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// A data folder held by a name of its own in the system's abstract socket names (Linux), for a folder that cannot be
/// opened to be locked. Any process of any user may bind such a name, so holding it proves nothing by itself: the
/// holder listens on it and answers every call with the name itself, and a later start that finds the name taken calls
/// it and looks at who answers. Only a process of the same user that gives that answer is an instance of the game on
/// the folder; a process of another user, one that takes no calls or one that answers anything else is not, and the
/// folder is then held by its lock file alone.
/// </summary>
internal sealed class HeldFolderName : IDisposable
{
    /// <summary>What the name that holds a folder begins with; the folder's device and file number follow.</summary>
    internal const string Prefix = "velvetcomet-data-folder-";

    /// <summary>
    /// How long a start waits for the answer of a process of its own user that took its call. An instance answers at
    /// once; one that does not answer within this time is taken to be an instance that cannot run just now (stopped, or
    /// starved of the processor), which still holds the folder.
    /// </summary>
    internal static TimeSpan AnswerWait { get; set; } = TimeSpan.FromSeconds(10);

    private readonly Socket m_Socket;
    private readonly byte[] m_Answer;

    private HeldFolderName(Socket socket, string name)
    {
        m_Socket = socket;
        m_Answer = Encoding.UTF8.GetBytes(name + "\n");
        _ = AnswerCalls();
    }

    /// <summary>The name for a folder of the given device and file number, as <see cref="StoredFile.IdentityOf"/> gives them.</summary>
    internal static string NameOf(string identity) => Prefix + identity;

    internal static UnixDomainSocketEndPoint EndPointOf(string name) => new("\0" + name);

    /// <summary>What a start found at a name it could not take.</summary>
    internal enum HolderKind
    {
        /// <summary>An instance of the game run by this user: it answered as one.</summary>
        Instance,
        /// <summary>A process of this user that took the call and did not answer in time: taken to be an instance.</summary>
        Silent,
        /// <summary>Not an instance of the game run by this user.</summary>
        Stranger,
    }

    /// <summary>Who holds a name: what kind of holder, and in words, for the log, which process it is.</summary>
    internal readonly record struct Holder(HolderKind Kind, string Description);

    /// <summary>
    /// Takes the name, or says who holds it. Null with a holder when the name is taken; null without one when the
    /// system refuses the name for another reason.
    /// </summary>
    internal static HeldFolderName? TryTake(string name, out Holder? holder)
    {
        holder = null;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(EndPointOf(name));
            socket.Listen(16);
            return new HeldFolderName(socket, name);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            if (e.SocketErrorCode == SocketError.AddressAlreadyInUse) holder = WhoHolds(name);
            return null;
        }
    }

    /// <summary>
    /// Calls the holder of a taken name. The system says which user's process took the call (its credentials, which no
    /// process can choose); a process of this user must then answer with the name. A holder that takes no calls, or
    /// whose queue of calls is full, is no instance of this build (an earlier build, which only took the name, is kept
    /// out by the lock file).
    /// </summary>
    private static Holder WhoHolds(string name)
    {
        using var call = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            // A call to a name whose holder is listening is queued at once; without blocking, a full queue fails at
            // once too instead of holding the start.
            call.Blocking = false;
            call.Connect(EndPointOf(name));
        }
        catch (SocketException e)
        {
            return new(HolderKind.Stranger, "a process that does not take calls on it as an instance of the game does (" + e.SocketErrorCode + ")");
        }
        Span<byte> credentials = stackalloc byte[12];
        if (call.GetRawSocketOption(SocketLevel, PeerCredentials, credentials) != credentials.Length)
            return new(HolderKind.Stranger, "a process whose user the system does not give");
        int pid = MemoryMarshal.Read<int>(credentials);
        uint user = MemoryMarshal.Read<uint>(credentials[4..]);
        if (user != LibC.EffectiveUser())
            return new(HolderKind.Stranger, FormattableString.Invariant($"process {pid} of user {user}, which is not this game run by this user ({LibC.EffectiveUser()})"));

        var expected = Encoding.UTF8.GetBytes(name + "\n");
        var answer = new byte[expected.Length + 1];
        int read = 0;
        call.Blocking = true;
        call.ReceiveTimeout = (int)AnswerWait.TotalMilliseconds;
        try
        {
            for (int got; read < answer.Length && (got = call.Receive(answer, read, answer.Length - read, SocketFlags.None)) > 0;) read += got;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
        {
            return new(HolderKind.Silent, FormattableString.Invariant($"process {pid} of this user, which took the call but gave no answer within {AnswerWait.TotalSeconds:0.#} seconds, as an instance that is stopped or starved of the processor does"));
        }
        catch (SocketException)
        {
            // The call was cut before an answer: taken below as no answer.
        }
        return answer.AsSpan(0, read).SequenceEqual(expected)
            ? new(HolderKind.Instance, FormattableString.Invariant($"process {pid}"))
            : new(HolderKind.Stranger, FormattableString.Invariant($"process {pid} of this user, which does not answer as an instance of the game does"));
    }

    /// <summary>Answers every call with the name until the hold ends; a call that hangs up first is no matter.</summary>
    private async Task AnswerCalls()
    {
        while (true)
        {
            Socket caller;
            try
            {
                caller = await m_Socket.AcceptAsync().ConfigureAwait(false);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionAborted or SocketError.ConnectionReset)
            {
                // A caller that hung up before its call was taken.
                continue;
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException)
            {
                // The hold ended (or the system took the listening away): the name goes with the socket.
                return;
            }
            using (caller)
            {
                try
                {
                    caller.Send(m_Answer);
                }
                catch (SocketException)
                {
                }
            }
        }
    }

    public void Dispose() => m_Socket.Dispose();

    private const int SocketLevel = 1;
    private const int PeerCredentials = 17;
}
