namespace Vantor;

/// <summary>Whether this copy of the game is a developer build. Debug builds are; the Release build players get never is.</summary>
public static class DeveloperBuild
{
#if DEBUG
    /// <summary>True in Debug builds only.</summary>
    public const bool IsDeveloper = true;
#else
    /// <summary>True in Debug builds only.</summary>
    public const bool IsDeveloper = false;
#endif
}
