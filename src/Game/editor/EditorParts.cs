using BusBay.Engine.Core;
using BusBay.Engine.UI;

namespace BusBay.Game.Editor;

/// <summary>One row of the editor's panel: a setting's name and range, its value (pressed to type a new one, or to
/// take the next choice) and the buttons that step it down and up.</summary>
public sealed class EditorRow
{
    public required SceneObject Root { get; init; }
    public required Label Name { get; init; }
    public required Label Range { get; init; }
    public required Button Value { get; init; }
    public required Label ValueText { get; init; }
    public Button? Less { get; init; }
    public Button? More { get; init; }
}

/// <summary>The look of one handle on the plan: a disc with its mark (1, 2, 3, P, S), a knob on a stem that shows
/// and turns its heading, and a plate that says what is wrong when the road cannot pass it.</summary>
public sealed class HandleLook
{
    public required SceneObject Root { get; init; }
    public required Image Disc { get; init; }
    public required Label Mark { get; init; }
    public required SceneObject Knob { get; init; }
    public required SceneObject Stem { get; init; }
    public required SceneObject ReasonPlate { get; init; }
    public required Label Reason { get; init; }
}

/// <summary>The mark of one step of a route's course on the plan: a disc with the step's number.</summary>
public sealed class StepMarkLook
{
    public required SceneObject Root { get; init; }
    public required Image Disc { get; init; }
    public required Label Number { get; init; }
}
