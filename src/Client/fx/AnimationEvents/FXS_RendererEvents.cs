using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Animation events that hide and show the renderers another node's <see cref="FXS_ToggleVisibility"/> holds.</summary>
public sealed class FXS_RendererEvents : Component
{
    public Node? obj;

    public void TurnOffRenderer() => Visibility()?.TurnVisibiltyOff();

    public void TurnOnRenderer() => Visibility()?.TurnVisibiltyOn();

    private FXS_ToggleVisibility? Visibility() => obj.Alive() ? obj.GetComponent<FXS_ToggleVisibility>() : null;
}
