namespace KestanRun.Runner;

/// <summary>A track object that the magic wand's shot destroys (enemies and obstacles that understand it).</summary>
public interface IWandTarget
{
    void Kill();
}
