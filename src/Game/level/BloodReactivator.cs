using MutantSiege.Platform;

/// <summary>Restarts every effect of the blood splash, so that each hit bleeds afresh where it lands.</summary>
public class BloodReactivator : Component
{
    // Reused between hits: a splash is restarted at every shot that lands.
    private readonly List<SceneObject> effects = new();

    public void Reactivate()
    {
        effects.Clear();
        Collect(Owner);
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i].SetActive(false);
            effects[i].SetActive(true);
        }
    }

    // Own object first, then the active descendants in hierarchy order; taken before the first change.
    private void Collect(SceneObject obj)
    {
        effects.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.ActiveInHierarchy) Collect(child);
        }
    }
}
