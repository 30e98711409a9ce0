using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The cover a collection piece wears while its card is away on a mission or wounded: the time left of
/// the mission, counted down by its own clock until it reads complete, or the casualty's mark. It stays
/// on its piece only while the piece is held: when the pool takes the piece back the cover goes.
/// </summary>
public sealed class PVETokenIndicator : Component
{
    public enum State
    {
        None = 0,
        OnMission = 1,
        InDropship = 2,
        Casualty = 3,
        Complete = 4,
    }

    public const string OnMissionFormat = "<b>ON MISSION</b>\n<size=80%>{0}</size>";
    public const string CompleteText = "<b>MISSION\nCOMPLETE</b>";
    public const string DamagedText = "<b>DAMAGED</b>";
    public const string InjuredText = "<b>INJURED</b>";

    /// <summary>The piece is a large unit (a Colossar): it is damaged rather than injured.</summary>
    public bool IsColossar;

    public Material? MissionMaterial;
    public Material? CasualtyMaterial;
    public Material? CompletedMaterial;
    public MeshRenderer? CoverMesh;
    public Label3D? MessageField;

    private State _state = State.None;
    private TimeSpan _missionTime;
    private double _initTime;
    private long _remainingSeconds = long.MinValue;
    private TokenView? _token;
    private TokenView.TokenViewEventHandler? _onReleased;

    public State CurrentState => _state;

    public string? Message => MessageField?.Text;

    public TokenView? Token => _token;

    protected override void OnBegin() => FindToken();

    /// <summary>The piece among the parents, whose return to the pool takes this cover away.</summary>
    private void FindToken()
    {
        if (_token is not null || Node.Parent?.GetComponentInParent<TokenView>() is not { } token)
            return;
        _token = token;
        _onReleased = OnTokenReleased;
        token.OnReleasedHandler += _onReleased;
    }

    private void OnTokenReleased()
    {
        if (_token is not null && _onReleased is not null)
            _token.OnReleasedHandler -= _onReleased;
        _token = null;
        if (Node.Alive())
            World?.Destroy(Node);
    }

    public void SetMissionState(TimeSpan timeRemaining)
    {
        _missionTime = timeRemaining;
        _initTime = Now;
        _state = State.OnMission;
        _remainingSeconds = long.MinValue;
        Cover(MissionMaterial);
        ShowRemaining();
    }

    public void SetComplete()
    {
        _state = State.Complete;
        Cover(CompletedMaterial);
        Write(CompleteText);
    }

    public void SetCasualty()
    {
        _state = State.Casualty;
        Cover(CasualtyMaterial);
        Write(IsColossar ? DamagedText : InjuredText);
    }

    protected override void Tick()
    {
        FindToken();
        if (_state == State.OnMission)
            ShowRemaining();
    }

    private double Now => World?.Runtime.Clock.RealtimeSinceStartup ?? 0d;

    private void ShowRemaining()
    {
        var remaining = _missionTime - TimeSpan.FromSeconds(Now - _initTime);
        // The text shows whole seconds, a part of one counting whole.
        var seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        if (seconds == _remainingSeconds)
            return;
        if (seconds <= 0)
        {
            SetComplete();
            return;
        }
        _remainingSeconds = seconds;
        Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, OnMissionFormat, UIUtils.ConvertTimeSpanToDisplayString(remaining)));
    }

    private void Cover(Material? material)
    {
        if (CoverMesh.Alive() && material is not null)
            CoverMesh.SharedMaterial = material;
    }

    private void Write(string text)
    {
        if (MessageField.Alive())
            MessageField.Text = text;
    }
}
