namespace Flimble.Platform;

internal static class FaultLog
{
    public static void Append(string dataDirectory, Component source, Exception e)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.AppendAllText(System.IO.Path.Combine(dataDirectory, "errors.log"),
                $"{DateTime.UtcNow:O} {source.GetType().FullName}{Environment.NewLine}{e}{Environment.NewLine}");
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
