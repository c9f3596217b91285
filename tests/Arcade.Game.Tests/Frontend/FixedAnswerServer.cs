using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Arcade.Game.Tests.Frontend;

/// <summary>A web server on loopback that answers every request with the same bytes, for answers the real service
/// never gives (oversize, endless, other line endings). It counts the requests it has received.</summary>
public sealed class FixedAnswerServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    /// <param name="body">The answer body.</param>
    /// <param name="announceLength">Send a Content-Length header; without it the body ends when the connection closes.</param>
    /// <param name="repeatForever">Keep sending the body again and again until the client goes away.</param>
    public FixedAnswerServer(string body, bool announceLength = true, bool repeatForever = false)
    {
        Body = Encoding.UTF8.GetBytes(body);
        _listener.Start();
        _ = AcceptAsync(announceLength, repeatForever);
    }

    public byte[] Body { get; set; }

    /// <summary>Base address ending in "/", like the leaderboard's.</summary>
    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/lb/";

    public int Requests => Volatile.Read(ref _requests);

    private async Task AcceptAsync(bool announceLength, bool repeatForever)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = AnswerAsync(client, announceLength, repeatForever);
        }
    }

    private async Task AnswerAsync(TcpClient client, bool announceLength, bool repeatForever)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
                Interlocked.Increment(ref _requests);
                string head = "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n"
                              + (announceLength && !repeatForever ? $"Content-Length: {Body.Length}\r\n" : "") + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                do await stream.WriteAsync(Body, _stop.Token);
                while (repeatForever);
            }
            catch (Exception)
            {
                // The client hung up, or the server is stopping.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
