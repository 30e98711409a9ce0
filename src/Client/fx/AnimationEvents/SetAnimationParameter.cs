/*
 * Writes one parameter on the controller whose state is entered, updated or left. Each callback
 * passes its own timing to At, which goes on to Apply only when it equals When; Apply then picks
 * the setter by Type. Value is parsed again on each call, so under OnStateUpdate a malformed
 * number logs an error at every update.
 */
using System.Globalization;
using CardClient.Engine.Animation;
using CardClient.Engine.Logging;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// Sets a parameter of its controller from text when its state is entered, updated or left. The engine
/// has no root-motion or inverse-kinematics step, so the timings for those never come.
/// </summary>
public sealed class SetAnimationParameter : StateBehaviour
{
    public enum Timing
    {
        OnStateEnter = 0,
        OnStateUpdate = 1,
        OnStateExit = 2,
        OnStateMove = 3,
        OnStateIK = 4,
    }

    public enum ParamType
    {
        Float = 0,
        Int = 1,
        Bool = 2,
        Trigger = 3,
    }

    /// <summary>
    /// Left unset, When and Type hold their zero members, OnStateEnter and Float.
    /// </summary>
    public Timing When;
    public string Parameter = "";
    public string Value = "";
    public ParamType Type;

    public override void OnStateEnter(AnimController controller, AnimStateInfo state, int layer) => At(Timing.OnStateEnter, controller);

    public override void OnStateUpdate(AnimController controller, AnimStateInfo state, int layer) => At(Timing.OnStateUpdate, controller);

    public override void OnStateExit(AnimController controller, AnimStateInfo state, int layer) => At(Timing.OnStateExit, controller);

    private void At(Timing now, AnimController controller)
    {
        if (When == now)
            Apply(controller);
    }

    private void Apply(AnimController controller)
    {
        switch (Type)
        {
            case ParamType.Float:
                // The invariant culture reads "0.5" alike under any system language. A failed
                // parse leaves the parameter as it was.
                if (float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    controller.SetFloat(Parameter, f);
                else
                    PlatformLog.Error($"Invalid float value: \"{Value}\"", "Animation");
                break;
            case ParamType.Int:
                // Accepts a sign and surrounding spaces but no decimal point: "-3" sets -3, while
                // "3.0" or a number beyond the int range is logged instead.
                if (int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                    controller.SetInteger(Parameter, i);
                else
                    PlatformLog.Error($"Invalid integer value: \"{Value}\"", "Animation");
                break;
            case ParamType.Bool:
                controller.SetBool(Parameter, BoolParser.GetValue(Value));
                break;
            // Trigger lands here, as would an undefined Type; Value is not read.
            default:
                controller.SetTrigger(Parameter);
                break;
        }
    }
}
