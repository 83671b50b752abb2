/*
 * Serves HTTP on a loopback port so that a test can steer what a probe sees through Status and
 * Hold. The constructor starts one accept loop, which hands each connection to its own Answer
 * task. An answer reads up to the blank line that ends the headers, counts the request, waits
 * while Hold is set and then writes the status. Dispose cancels the token shared by the loop, the
 * reads and the waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// A tiny HTTP responder on 127.0.0.1 for the connectivity probe: answers every request with <see cref="Status"/>
/// and an empty body, or holds the answer back while <see cref="Hold"/> is set.
/// </summary>
internal sealed class LoopbackProbeResponder : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real one back from the started
    /// listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private int requests;

    public LoopbackProbeResponder()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public volatile int Status = 200;

    public volatile bool Hold;

    public int Requests => Volatile.Read(ref requests);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var seen = new StringBuilder();
                while (!seen.ToString().Contains("\r\n\r\n"))
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    // The peer closed before its headers were complete, so nothing is counted or
                    // answered.
                    if (read == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the hold, so a test can see that a held request has arrived.
                // Status is read after it, so a change made during the hold still reaches the
                // answer.
                Interlocked.Increment(ref requests);
                while (Hold) await Task.Delay(5, stop.Token);
                var answer = $"HTTP/1.1 {Status} X\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
