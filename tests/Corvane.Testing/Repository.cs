namespace Corvane.Testing;

/// <summary>Where the repository the tests were built from lies, for tests that use its content.</summary>
public static class Repository
{
    /// <summary>The folder holding Corvane.slnx, found above the test's own folder.</summary>
    /// <exception cref="DirectoryNotFoundException">The tests run outside the repository.</exception>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Corvane.slnx")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("the repository root (with Corvane.slnx) is not above " + AppContext.BaseDirectory);
        }
    }
}
