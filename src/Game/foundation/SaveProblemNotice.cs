using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// A small line at the top of every screen while the player's progress cannot be saved (a full disk, a folder the
/// game may not write to), gone again as soon as a save succeeds. One for the whole run, kept across scene loads.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    private SceneObject? panel;
    private TextLabel? label;
    private StorageProblem shown;

    /// <summary>The words shown, for a problem other than none.</summary>
    public static string Message(StorageProblem problem) => problem switch
    {
        StorageProblem.DiskFull => "Progress could not be saved: the disk is full",
        StorageProblem.NoPermission => "Progress could not be saved: no permission to write",
        _ => "Progress could not be saved",
    };

    /// <summary>True while the line is up.</summary>
    public bool Showing => panel is { ActiveSelf: true };

    public string Text => label?.Text ?? "";

    /// <summary>Builds the notice in the scene now live and keeps it for the rest of the run.</summary>
    public static SaveProblemNotice Create(Engine engine)
    {
        // Above every screen's own canvases and adverts, so no scene can hide it.
        var canvas = Ui.Canvas("save problem notice", sortOrder: 1000);
        var back = Ui.Image("notice", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(620f, 40f), null, Color.FromHex("#2A0F0FE6"));
        var text = Ui.Caption(back.Transform, "", 22f, Color.FromHex("#FFD9D0"), bold: false);
        var notice = canvas.Owner.AddComponent<SaveProblemNotice>();
        notice.panel = back.Owner;
        notice.label = text;
        back.Owner.SetActive(false);
        engine.KeepAcrossLoads(canvas.Owner);
        return notice;
    }

    protected override void OnUpdate()
    {
        var problem = Engine.Writer.Problem;
        if (problem == shown || panel == null || label == null) return;
        shown = problem;
        if (problem != StorageProblem.None) label.Text = Message(problem);
        panel.SetActive(problem != StorageProblem.None);
    }
}
