using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>Relays a press on a board square to the board controller, unless a dialog or button lies under the pointer.</summary>
public sealed class TouchOnCell : Component, IPressHandler
{
    public bool AcceptsPress => GameScene.Inst is { touchAllowed: true };

    public void OnPress()
    {
        if (Host.Input.IsPointerOverUi())
        {
            return;
        }

        GameScene.Inst?.CellTouchedOn(GameObject.Name);
    }
}

/// <summary>Relays a press on an equation chip to the board controller, unless a dialog or button lies under the pointer.</summary>
public sealed class TouchOnEqua : Component, IPressHandler
{
    public bool AcceptsPress => GameScene.Inst is { touchAllowed: true };

    public void OnPress()
    {
        if (Host.Input.IsPointerOverUi())
        {
            return;
        }

        GameScene.Inst?.EquaTouchedOn(GameObject.Name);
    }
}

/// <summary>Lifts the texts of an object's direct children one step above the object's own image,
/// so a token is never drawn behind its square or chip.</summary>
public sealed class TxtFloatUp : Component
{
    protected override void Start()
    {
        var image = GameObject.Image;
        if (image is null)
        {
            return;
        }

        var order = image.SortOrder;
        for (var i = 0; i < GameObject.Children.Count; i++)
        {
            var text = GameObject.Children[i].Label;
            if (text is not null)
            {
                text.SortOrder = order + 1;
            }
        }
    }
}
