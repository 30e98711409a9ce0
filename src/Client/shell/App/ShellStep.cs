namespace CardClient.Shell;

/// <summary>
/// The plain managers the shell steps once per frame, in this order. Each folder that owns one registers
/// its step in its slot at start-up (<see cref="ShellSteps.Register"/>); a slot nobody filled is passed over.
/// </summary>
public enum ShellStep
{
    UIStates = 0,
    Camera = 1,
    Events = 2,
    Timers = 3,
    ServerInterface = 4,
    Downloads = 5,
    Assets = 6,
    ProceduralAnimator = 7,
    FX = 8,
    Bling = 9,
    Sequences = 10,
    VOAudio = 11,
    NumSteps = 12,
}
