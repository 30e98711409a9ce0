using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Board;

/// <summary>
/// Places a copy of a template under its own node when it is created: how the board scene takes in a
/// piece of content kept as a template of its own (the battle camera rig).
/// </summary>
public sealed class BoardTemplateInstance : Component
{
    public Template? template;

    protected override void OnCreate()
    {
        if (template is null)
        {
            GameDebug.Error("{0}: no template to place", Node.Path);
            return;
        }
        template.Instantiate(World!, Node);
    }
}
