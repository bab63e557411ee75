using System.Text;

namespace Deepwake.Engine.Content;

/// <summary>Where a load is in its files (file, JSON path) and the errors met so far.</summary>
internal sealed class LoadContext
{
    private readonly List<(string? Name, int Index)> _path = new();
    private string _basePath = "$";

    public List<ContentError> Errors { get; } = new();

    /// <summary>The file being read, as shown in errors.</summary>
    public string File { get; private set; } = "";

    /// <summary>While above zero, errors are dropped (a base prefab's own load has reported them).</summary>
    public int Quiet { get; set; }

    public void Enter(string file, string basePath = "$")
    {
        File = file;
        _basePath = basePath;
        _path.Clear();
    }

    public void Push(string name) => _path.Add((name, -1));

    public void Push(int index) => _path.Add((null, index));

    public void Pop() => _path.RemoveAt(_path.Count - 1);

    /// <summary>The current JSON path, such as "$.children[0].components[1].Sprite".</summary>
    public string Path
    {
        get
        {
            var text = new StringBuilder(_basePath);
            foreach (var (name, index) in _path)
            {
                if (name is null)
                {
                    text.Append('[').Append(index).Append(']');
                }
                else
                {
                    text.Append('.').Append(name);
                }
            }

            return text.ToString();
        }
    }

    public void Report(ContentErrorKind kind, string? member, string message, bool evenWhenQuiet = false)
    {
        if (Quiet == 0 || evenWhenQuiet)
        {
            Errors.Add(new ContentError(kind, File, Path, member, message));
        }
    }
}
