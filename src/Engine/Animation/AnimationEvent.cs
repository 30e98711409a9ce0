namespace CardClient.Engine.Animation;

/// <summary>
/// An event at a key time of a clip: when the clip's time reaches it, the operation named
/// <see cref="FunctionName"/> is called on every component of the animated node that has one (taking
/// nothing, the text, the number, the whole number or this event). One object per clip event, shared by
/// every node that plays the clip.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string stringParameter = "", float floatParameter = 0f,
        int intParameter = 0, bool skipWhenLeft = false)
    {
        Time = time;
        FunctionName = functionName;
        StringParameter = stringParameter;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
        SkipWhenLeft = skipWhenLeft;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }
    public string StringParameter { get; }
    public float FloatParameter { get; }
    public int IntParameter { get; }

    /// <summary>
    /// A clip that plays once sends the events it has not reached when its state is left early (or its
    /// controller stops), so that whoever waits for them is never left waiting; this one is skipped then.
    /// </summary>
    public bool SkipWhenLeft { get; }

    public override string ToString() => $"{FunctionName}@{Time}";
}
