namespace Quadfall.Content;

/// <summary>File output that leaves identical files untouched, so regenerating keeps modification times.</summary>
public static class Output
{
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path))
        {
            var info = new FileInfo(path);
            if (info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
        File.WriteAllBytes(path, bytes);
    }
}
