using System.Text;

namespace Korvane.UserData;

/// <summary>
/// Records a commit as text, one line per node: " + path/ = value" for a change and
/// " - path/" for a removal. A debugging aid.
/// </summary>
public sealed class UdDebugStringDataChangeSet : UdDataChangeSet
{
    private readonly StringBuilder sb = new();
    private readonly List<string?> tmpPath = new();

    public override void Update(UdObjectBase node)
    {
        ArgumentNullException.ThrowIfNull(node);
        sb.Append(" + ");
        AppendPath(node);
        sb.Append(" = ").Append(node.ToString()).Append('\n');
    }

    public override void Delete(UdObjectBase node)
    {
        ArgumentNullException.ThrowIfNull(node);
        sb.Append(" - ");
        AppendPath(node);
        sb.Append('\n');
    }

    public void Clear() => sb.Clear();

    public string Stringify() => sb.ToString();

    private void AppendPath(UdObjectBase node)
    {
        FillPath(node, tmpPath);
        foreach (var key in tmpPath)
        {
            sb.Append(key).Append('/');
        }
    }
}
