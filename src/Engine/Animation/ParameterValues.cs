/*
 * Holds the current value of each controller parameter in three parallel arrays indexed alike, so
 * a parameter has a slot in all three and its type decides which one a condition reads. A
 * LayerPlayer asks Holds about a transition's conditions and, once it takes the transition, passes
 * them to Consume. The getters and setters don't check the type.
 */
namespace CardClient.Engine.Animation;

/// <summary>The parameter values of one playing controller, by the controller's parameter indices.</summary>
internal sealed class ParameterValues
{
    private readonly AnimationController _controller;
    private readonly float[] _floats;
    private readonly int[] _ints;
    private readonly bool[] _flags;

    public ParameterValues(AnimationController controller)
    {
        _controller = controller;
        var n = controller.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _flags = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = controller.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _flags[i] = p.DefaultBool;
        }
    }

    public AnimParameterType TypeOf(int index) => _controller.Parameters[index].Type;

    public float GetFloat(int i) => _floats[i];
    public int GetInt(int i) => _ints[i];
    public bool GetFlag(int i) => _flags[i];

    public void SetFloat(int i, float value) => _floats[i] = value;
    public void SetInt(int i, int value) => _ints[i] = value;
    public void SetFlag(int i, bool value) => _flags[i] = value;

    public bool Holds(TransitionCondition c)
    {
        var i = c.Parameter;
        switch (TypeOf(i))
        {
            case AnimParameterType.Bool:
            case AnimParameterType.Trigger:
                // For flags the threshold is ignored, and a mode other than IfNot asks for a set
                // flag.
                return c.Mode == ConditionMode.IfNot ? !_flags[i] : _flags[i];
            case AnimParameterType.Int:
                // The int is widened to float, which is exact only up to 16,777,216; 16,777,217
                // would compare equal to it.
                return Compare(_ints[i], c.Mode, c.Threshold);
            default:
                return Compare(_floats[i], c.Mode, c.Threshold);
        }
    }

    private static bool Compare(float value, ConditionMode mode, float threshold) => mode switch
    {
        ConditionMode.Greater => value > threshold,
        ConditionMode.Less => value < threshold,
        ConditionMode.Equals => value == threshold,
        ConditionMode.NotEqual => value != threshold,
        _ => false,
    };

    /// <summary>A transition taken resets the triggers it tested.</summary>
    public void Consume(TransitionCondition c)
    {
        // A Bool shares the flag array but keeps its value here; only a Trigger is used up.
        if (TypeOf(c.Parameter) == AnimParameterType.Trigger)
            _flags[c.Parameter] = false;
    }
}
