using System.Globalization;
using System.Text;
using Zov.Engine;

namespace Zov.Game.DevTools;

/// <summary>Builds the source text of a class: head (with or without a namespace) and method lines.</summary>
public class CSCreateHelper
{
    private const string kStaticModifier = " static";

    private bool mHasNameSpace;
    private readonly StringBuilder mBaseInfoSb = new();
    private readonly StringBuilder mUsingFileSb = new();
    private readonly StringBuilder mFieldSb = new();
    private readonly StringBuilder mPropSb = new();
    private readonly StringBuilder mMethodSb = new();

    public static CSCreateHelper GetNewInstance() => new();

    /// <summary>
    /// The class head. Both forms carry the bases and the static modifier; with a namespace the
    /// class sits one tab in.
    /// </summary>
    public void AddClassAndOtherInfo(string? nameSpace, string className, string[]? baseClassAndInterface, bool isStaticClass)
    {
        var bases = baseClassAndInterface == null ? "" : ":" + string.Join(", ", baseClassAndInterface);
        var modifier = isStaticClass ? kStaticModifier : " ";
        if (string.IsNullOrEmpty(nameSpace))
        {
            mBaseInfoSb.Append(string.Format(CultureInfo.InvariantCulture, "public{2} class {0}{1}\n{{", className, bases, modifier)).Append('\n');
            return;
        }

        mHasNameSpace = true;
        mBaseInfoSb.Append(string.Format(CultureInfo.InvariantCulture, "namespace {0}\n{{\n\tpublic{3} class {1}{2}\n\t{{", nameSpace, className, bases, modifier))
            .Append('\n');
    }

    public void AddMethodInfo(string method) => mMethodSb.Append(method).Append('\n');

    public string Build()
    {
        var sb = new StringBuilder();
        if (mUsingFileSb.Length > 0)
            sb.Append(mUsingFileSb).Append('\n');
        sb.Append(mBaseInfoSb).Append(mFieldSb).Append(mPropSb);
        if (mMethodSb.Length > 0)
            sb.Append("\n\n").Append(mMethodSb);
        sb.Append(mHasNameSpace ? "\t}\n}" : "}");
        return sb.ToString();
    }

    /// <summary>Writes the text to <paramref name="path"/>; a file error is logged and answered with false.</summary>
    public bool Save(string path)
    {
        try
        {
            File.WriteAllText(path, Build());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("CSCreateHelper: could not write " + path + ": " + e.Message);
            return false;
        }
    }
}
