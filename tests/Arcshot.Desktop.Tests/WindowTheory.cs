namespace Arcshot.Desktop.Tests;

/// <summary>A table of cases that each open a real (hidden) window; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (new WindowFactAttribute().Skip is { } reason) Skip = reason;
    }
}

/// <summary>A window test that needs root as well, to mount small file systems (a full disk, a read-only one).</summary>
public sealed class MountingWindowFactAttribute : FactAttribute
{
    public MountingWindowFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } reason) Skip = reason;
        else if (!Mounts.CanMount) Skip = "mounting a small file system needs root on Linux, where mounts are allowed";
    }
}

/// <summary>A table of window cases that need root as well, to mount small file systems.</summary>
public sealed class MountingWindowTheoryAttribute : TheoryAttribute
{
    public MountingWindowTheoryAttribute()
    {
        if (new MountingWindowFactAttribute().Skip is { } reason) Skip = reason;
    }
}
