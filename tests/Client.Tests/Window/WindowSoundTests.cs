/*
 * Runs the client program for three frames with its data in a test folder, then reads the logs
 * left there and expects a single line mentioning Audio that ends in one of two fixed sentences.
 */
using CardClient.Tests.Support;

namespace CardClient.Tests.Window;

/// <summary>The window's sound: the device when there is one, else silence, said in one line either way.</summary>
public sealed class WindowSoundTests : ClientTest
{
    [SkippableFact]
    public void The_window_says_once_whether_it_plays_through_a_sound_device_or_without_sound()
    {
        using var folder = WindowFolder.ForTest("window-sound");
        Assert.Equal(0, ClientProgram.Run(new[] { "--frames", "3", "--data-dir", folder.Path, "--size", "320x200" }));

        var lines = Directory.GetFiles(folder.File("logs"))
            .SelectMany(File.ReadAllLines)
            .Where(l => l.Contains("Audio", StringComparison.Ordinal))
            .ToArray();
        // Fails when no line matches as well as when two do, which is what holds the client to
        // saying it once.
        var line = Assert.Single(lines);
        Assert.True(line.EndsWith("No audio device: the client runs without sound.", StringComparison.Ordinal)
            || line.EndsWith("Sound plays through the audio device.", StringComparison.Ordinal), line);
    }
}
