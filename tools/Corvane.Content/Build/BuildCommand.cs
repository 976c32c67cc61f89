namespace Corvane.Content.Build;

/// <summary>"build": the packaged content folder and the CDN folder from the content sources.</summary>
public static class BuildCommand
{
    /// <returns>0 on success; 1 on any error (printed with the file it is about); 2 for wrong arguments.</returns>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        BuildOptions options;
        try
        {
            options = BuildOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        try
        {
            new ContentBuilder(options, output.WriteLine).Run();
            return 0;
        }
        catch (ContentBuildException e)
        {
            errors.WriteLine("error: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
