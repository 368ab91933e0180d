using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// Lays out the look sheet's cells to fill the window: each subject's four views side by side,
/// <see cref="LookSheetScene.SubjectsPerRow"/> subjects to a row, every view turned by its angle
/// and scaled so its model fills its cell, and the subject's name over its first cell. Runs once
/// the canvas knows the window's size and again when that changes.
/// </summary>
public sealed class LookSheet : Behaviour
{
    public sealed record Subject(Transform[] Views, UiRect Label);

    public Camera? cam;
    public Canvas? canvas;
    public List<Subject> subjects = new();

    [NonSerialized] private Vector2 laidOutFor;

    public override void LateUpdate()
    {
        if (cam == null || canvas == null || canvas.Size == laidOutFor) return;
        laidOutFor = canvas.Size;
        int cols = LookSheetScene.SubjectsPerRow * LookSheetScene.Views;
        int rows = (subjects.Count + LookSheetScene.SubjectsPerRow - 1) / LookSheetScene.SubjectsPerRow;
        float aspect = laidOutFor.X / MathF.Max(1f, laidOutFor.Y);
        float cw = LookSheetScene.CellWidth, wallW = cols * cw;
        float wallH = wallW / aspect, ch = wallH / rows;
        cam.OrthographicSize = wallH * 0.5f;
        var centre = cam.Transform.Position + new Vector3(0, 0, 20f);
        for (int s = 0; s < subjects.Count; s++)
        {
            int row = s / LookSheetScene.SubjectsPerRow, first = s % LookSheetScene.SubjectsPerRow * LookSheetScene.Views;
            for (int v = 0; v < LookSheetScene.Views; v++)
            {
                var cell = centre + new Vector3(-wallW * 0.5f + (first + v + 0.5f) * cw, wallH * 0.5f - (row + 0.55f) * ch, 0);
                Fit(subjects[s].Views[v], LookSheetScene.Angles[v], cell, cw * 0.9f, ch * 0.78f);
            }
            subjects[s].Label.AnchoredPosition = new Vector2(first / (float)cols * laidOutFor.X + 8f, -(row / (float)rows * laidOutFor.Y + 4f));
            subjects[s].Label.Pivot = new Vector2(0f, 1f);
        }
    }

    /// <summary>Turns the view, then scales and moves it so the box round its meshes fills the cell.</summary>
    private static void Fit(Transform view, (string Name, float Tilt, float Yaw) angle, Vector3 cell, float width, float height)
    {
        view.Position = Vector3.Zero;
        view.LocalScale = Vector3.One;
        view.Rotation = Rotation.Euler(angle.Tilt, 0, 0) * Rotation.Euler(0, angle.Yaw, 0);
        var box = Aabb.Empty;
        foreach (var r in view.SceneObject.GetComponentsInChildren<MeshRenderer>())
            if (r.Mesh is { } m) box = box.Encapsulate(m.Bounds.Transformed(r.Transform.LocalToWorld));
        if (box.IsEmpty) return;
        float scale = MathF.Min(width / MathF.Max(box.Size.X, 1e-3f), height / MathF.Max(box.Size.Y, 1e-3f));
        view.LocalScale = new Vector3(scale);
        view.Position = cell - box.Center * scale;
    }
}
