using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// How a stat view plays its buff and debuff bling: the bling player, which lives above the battle
/// pieces, sets <see cref="Player"/> at start-up (the bling's name and the node it plays from). Until one
/// is set a change is only traced.
/// </summary>
public static class StatBling
{
    private static readonly RunScoped<Action<string, Node>?> player = new(() => null);

    public static Action<string, Node>? Player { get => player.Value; set => player.Value = value; }

    internal static void Play(string bling, Node origin)
    {
        if (Player is { } play)
            play(bling, origin);
        else
            GameDebug.Trace("No bling player for {0} on {1}", bling, origin.Name);
    }
}
