/*
 * Checks that sounds located on the web, in the streaming-assets folder or in the built-in
 * resources reach the audio backend as voices, and that a failed load is logged and still calls
 * the completion callback. Play puts a single sound into a group and starts it, and the callback
 * adds to a shared list that RunUntilDone watches while it runs the host. The online case is
 * served by a small HTTP listener on the loopback address, so the successful download needs no
 * outside network.
 */
using System.Net;
using System.Net.Sockets;
using CardClient.Engine.Logging;
using CardClient.Engine.Platform;
using CardClient.Fx;
using CardClient.Tests.Support;
using Type = CardClient.Fx.AudioGroup.Sound.Type;

namespace CardClient.Tests.Fx.Audio;

/// <summary>Sounds whose clips come from the web, the streaming-assets folder and the built-in resources.</summary>
public sealed class AudioClipSourceTests : AudioTest
{
    /// <summary>
    /// One entry for each completion callback. It has to be cleared before waiting for another
    /// sound, or the wait would end at once on the old entry.
    /// </summary>
    private readonly List<string> _done = new();

    private void Play(Type type, string location)
    {
        var (player, group) = Advisor("remote", 1);
        group.m_Sounds[0] = new AudioGroup.Sound { m_Type = type, m_Location = location };
        player.PlayIndex(group, 0, () => _done.Add("done"));
    }

    /// <summary>
    /// Runs host frames until a callback arrives and fails the test after 20 seconds, so a sound
    /// that never completes cannot hang the run.
    /// </summary>
    private void RunUntilDone() => Assert.True(Host.RunUntil(() => _done.Count > 0, TimeSpan.FromSeconds(20)));

    [Fact]
    public void An_online_sound_from_this_machine_plays_and_a_failed_or_plain_http_one_is_logged_and_completes()
    {
        using var server = new WaveServer(Wave(4000));

        Play(Type.Online, server.Url("clip.wav"));
        RunUntilDone();
        Assert.Equal(0.5f, Assert.Single(Backend.Voices).Clip.Length);

        // Three ways to fail: the server answers 404, plain http points at a host other than this
        // machine, and the scheme is not a web one. Each must log its address and complete.
        foreach (var address in new[] { server.Url("missing.wav"), "http://sounds.example.com/line.wav", "ftp://127.0.0.1/line.wav" })
        {
            _done.Clear();
            Play(Type.Online, address);
            RunUntilDone();
            Assert.True(Logged(LogSeverity.Error, "Couldn't load online audio from: " + address), address);
        }
        // Still the one voice of the first clip, so none of the failed addresses started a sound.
        Assert.Single(Backend.Voices);
    }

    [Fact]
    public void A_streamed_sound_is_read_below_the_streaming_assets_folder_and_a_path_out_of_it_is_refused()
    {
        Directory.CreateDirectory(StreamingAssets.Folder);
        // A fresh name keeps the file from clashing with whatever the real streaming folder holds;
        // the finally block removes it even when an assertion fails.
        var name = $"test-{Guid.NewGuid():N}.wav";
        var path = Path.Combine(StreamingAssets.Folder, name);
        File.WriteAllBytes(path, Wave(800));
        try
        {
            Play(Type.Stream, name);
            Assert.True(Host.RunUntil(() => Backend.Voices.Count == 1, TimeSpan.FromSeconds(20)));

            foreach (var location in new[] { "nope.wav", "../outside.wav" })
            {
                _done.Clear();
                Play(Type.Stream, location);
                RunUntilDone();
                var full = Path.GetFullPath(Path.Combine(StreamingAssets.Folder, location));
                Assert.True(Logged(LogSeverity.Error, "Couldn't load streaming audio asset from: file://" + full), location);
            }
            Assert.Single(Backend.Voices);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_resource_sound_comes_from_the_built_in_resources()
    {
        using var resources = new TempResources();
        Directory.CreateDirectory(Path.Combine(resources.Root, "Sounds"));
        File.WriteAllBytes(Path.Combine(resources.Root, "Sounds", "Tip.wav"), Wave(800));
        Host.Runtime.Resources = resources.Folder;

        // The location has no extension, yet it must find Tip.wav. No frame runs between these
        // calls and the checks, so loading has to happen within the call.
        Play(Type.Resource, "Sounds/Tip");
        Play(Type.Resource, "Sounds/None");

        Assert.Equal("Tip", Assert.Single(Backend.Voices).Clip.Name);
        Assert.True(Logged(LogSeverity.Error, "Resource AudioClip could not be loaded from path: \"Sounds/None\""));
        // The single entry belongs to the missing resource, which completes at once; the clip that
        // was found is still playing.
        Assert.Equal(new[] { "done" }, _done);
    }

    /// <summary>Serves one WAV file at any path ending "clip.wav" on 127.0.0.1, and 404 for the rest.</summary>
    private sealed class WaveServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly byte[] _wave;
        private readonly int _port;

        public WaveServer(byte[] wave)
        {
            _wave = wave;
            // An HttpListener prefix needs a definite port, so a socket bound to port 0 has the
            // system pick a free one. The probe is closed at the end of this block, before the
            // listener binds the same port.
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                _port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            _listener.Prefixes.Add($"http://127.0.0.1:{_port}/");
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url(string path) => $"http://127.0.0.1:{_port}/{path}";

        /// <summary>
        /// Answers one request at a time on a pool thread until the listener is closed. Closing it
        /// makes the pending GetContextAsync throw, which is the normal way out and is therefore
        /// caught.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                var found = context.Request.Url!.AbsolutePath.EndsWith("clip.wav", StringComparison.Ordinal);
                context.Response.StatusCode = found ? 200 : 404;
                if (found)
                    await context.Response.OutputStream.WriteAsync(_wave);
                // Closing the response sends it off; without this the client would go on waiting,
                // for a 404 as well.
                context.Response.Close();
            }
        }

        public void Dispose() => _listener.Close();
    }
}
