namespace Engine;

/// <summary>An outline round a graphic's mesh: four shadow copies, one towards each diagonal by <see cref="Shadow.effectDistance"/>.</summary>
public class Outline : Shadow
{
    protected override void AddCopies(List<UIVertex> source, List<UIVertex> output)
    {
        Vector2 d = effectDistance;
        AddCopy(source, output, new Vector2(d.x, d.y));
        AddCopy(source, output, new Vector2(d.x, -d.y));
        AddCopy(source, output, new Vector2(-d.x, d.y));
        AddCopy(source, output, new Vector2(-d.x, -d.y));
    }
}
