using System.Numerics;
using CardClient.Input;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;

namespace CardClient.Battle;

/// <summary>The looks of the targeting reticle; <see cref="NumStates"/> shows none.</summary>
public enum ReticleStates
{
    Move = 0,
    Invalid = 1,
    Attack = 2,
    Activate = 3,
    Gameboard = 4,
    GameboardInvalid = 5,
    NumStates = 6,
}

/// <summary>
/// The aiming marker of the battle screen: while the player drags from a unit or a played card, or holds a
/// unit to use its trait, a reticle follows the pointer a little above it and a curved line runs from the
/// source to it. Each state has its own look; while a source is set the touch input casts its ray from the
/// reticle's place rather than the pointer's, so what is aimed at is what lies under the reticle.
/// </summary>
public class TargetReticle : Component
{
    private static readonly int WipeId = Shader.PropertyToId("_Wipe");

    /// <summary>One state's look: the reticle object, the line's colour (alpha 0: no line), how far before the reticle the line ends, and its end mesh.</summary>
    public sealed class ReticleInfo
    {
        public Node? reticleObject;
        public Color curveColor;
        public float curveEndPtOffset;
        public Node? curveEndMesh;
    }

    /// <summary>Upward shift of the reticle and of the ray, as a fraction of the screen height.</summary>
    public float reticleVerticalOffset;
    public float reticleCameraDist = 14.5f;
    public ReticleInfo[] reticleInfos = NewInfos();

    protected BezierCurve? reticleCurve;
    protected Camera? sceneCamera;
    protected InputController? inputCtrl;
    protected ReticleStates currentState = ReticleStates.NumStates;

    public ReticleStates CurrentState => currentState;

    public BezierCurve? Curve => reticleCurve;

    private static ReticleInfo[] NewInfos()
    {
        var infos = new ReticleInfo[(int)ReticleStates.NumStates];
        for (var i = 0; i < infos.Length; i++)
            infos[i] = new ReticleInfo();
        return infos;
    }

    public void Init(Camera? camera, BezierCurve? curve, InputController? input)
    {
        sceneCamera = camera;
        reticleCurve = curve;
        inputCtrl = input;
        // A template may give fewer looks than states: the missing ones show nothing.
        if (reticleInfos.Length < (int)ReticleStates.NumStates)
        {
            var infos = NewInfos();
            Array.Copy(reticleInfos, infos, reticleInfos.Length);
            reticleInfos = infos;
        }
    }

    /// <summary>The reticle's world place for the current pointer: the ray offset above it, at the reticle's distance from the camera.</summary>
    public Vector3 GetPosition()
    {
        if (sceneCamera is null || !sceneCamera.Alive() || inputCtrl is null)
            return Transform.Position;
        var pointer = inputCtrl.CurrentPointer + inputCtrl.GetRaycastOffset();
        return sceneCamera.ScreenToWorldPoint(new Vector3(pointer, reticleCameraDist));
    }

    /// <summary>Starts aiming from the source node: the ray moves up with the reticle and the line starts at the source.</summary>
    public void SetObject(Node? source)
    {
        if (inputCtrl is not null)
            inputCtrl.SetRaycastOffset(new Vector2(0f, reticleVerticalOffset * inputCtrl.ScreenSize.Y));
        Transform.Position = GetPosition();
        Transform.Rotation = Quaternion.Identity;
        if (source is not null && source.Alive() && reticleCurve is not null && reticleCurve.Alive())
        {
            reticleCurve.Node.SetParent(source);
            reticleCurve.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>Stops aiming: hidden, the ray back under the pointer, the line back under the reticle where it stands.</summary>
    public void ClearObject()
    {
        Node.SetActive(false);
        Hide();
        inputCtrl?.SetRaycastOffset(Vector2.Zero);
        if (reticleCurve is not null && reticleCurve.Alive())
        {
            var position = reticleCurve.Transform.Position;
            var rotation = reticleCurve.Transform.Rotation;
            reticleCurve.Node.SetParent(Node);
            reticleCurve.Transform.Position = position;
            reticleCurve.Transform.Rotation = rotation;
        }
    }

    /// <summary>Hides the reticle and the line; the state stays, so setting it again shows it again.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        if (reticleCurve is not null && reticleCurve.Alive())
            reticleCurve.Hide();
    }

    public void SetState(ReticleStates state)
    {
        if (state != currentState)
        {
            if (Info(currentState) is { } old)
            {
                old.reticleObject?.SetActive(false);
                old.curveEndMesh?.SetActive(false);
            }
            currentState = state;
        }
        if (Info(state) is not { } info)
        {
            Hide();
            return;
        }
        info.reticleObject?.SetActive(true);
        if (reticleCurve is not null && reticleCurve.Alive())
        {
            if (info.curveColor.A != 0f)
            {
                reticleCurve.SetColor(info.curveColor);
                if (info.curveEndMesh is not null)
                {
                    info.curveEndMesh.SetActive(true);
                    reticleCurve.SetEndMesh(info.curveEndMesh);
                }
                reticleCurve.Show();
            }
            else
            {
                reticleCurve.Hide();
            }
        }
        Node.SetActive(true);
    }

    /// <summary>Follows the pointer; nothing while hidden or without a look.</summary>
    public void UpdateReticle(PointerInfo? info)
    {
        if (!Node.ActiveSelf || Info(currentState) is not { } look)
            return;
        var position = GetPosition();
        Transform.Position = position;
        var start = reticleCurve is not null && reticleCurve.Alive() ? reticleCurve.Transform.Position : position;
        var d = new Vector3(position.X - start.X, 0f, position.Z - start.Z);
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        if (reticleCurve is not null && reticleCurve.Alive())
            reticleCurve.SetEndPoint(position - d * look.curveEndPtOffset);
        Transform.Rotation = EngineMath.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>The activation countdown (0 at the hold's start, 1 at its end) on the activate look; other looks ignore it.</summary>
    public void SetCoundownValue(float value)
    {
        if (currentState != ReticleStates.Activate || Info(ReticleStates.Activate)?.reticleObject is not { } look)
            return;
        if (look.GetComponentInChildren<Renderer>(includeInactive: true) is { } renderer)
            MaterialUtility.SetFloat(renderer, WipeId, value, false);
    }

    private ReticleInfo? Info(ReticleStates state) =>
        state is >= ReticleStates.Move and < ReticleStates.NumStates && (int)state < reticleInfos.Length ? reticleInfos[(int)state] : null;
}
