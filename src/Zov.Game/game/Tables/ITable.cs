using System.Text.Json.Serialization.Metadata;

namespace Zov.Game;

/// <summary>A data table: parses one JSON text and replaces its rows.</summary>
public interface ITable
{
    void InitData(string jsonStr);
}

/// <summary>A table that can parse now and swap its rows in later, so a set of files replaces all or nothing.</summary>
internal interface IStagedTable : ITable
{
    string TableName { get; }

    Action Prepare(string jsonStr);
}

/// <summary>
/// Base of the table classes. Each row type has one process-wide <see cref="Source"/>:
/// the rows in file order, keyed by the decimal text of their id.
/// </summary>
public abstract class TableBase<TRow> : IStagedTable where TRow : class
{
    private static OrderedDictionary<string, TRow> sSource = new(StringComparer.Ordinal);

    private readonly JsonTypeInfo<TRow> mTypeInfo;

    protected TableBase(string tableName, JsonTypeInfo<TRow> typeInfo)
    {
        TableName = tableName;
        mTypeInfo = typeInfo;
    }

    /// <summary>Rows in file order, keyed by the id text. Empty until a file of this table is loaded.</summary>
    public static OrderedDictionary<string, TRow> Source
    {
        get => sSource;
        internal set => sSource = value;
    }

    /// <summary>The table's name (the class name; its file carries the name without "Table").</summary>
    public string TableName { get; }

    public void InitData(string jsonStr) => Prepare(jsonStr)();

    Action IStagedTable.Prepare(string jsonStr) => Prepare(jsonStr);

    private Action Prepare(string jsonStr)
    {
        var rows = TableJson.ParseRows(FileName, jsonStr, mTypeInfo);
        return () => sSource = rows;
    }

    private string FileName => TableName.EndsWith("Table", StringComparison.Ordinal) ? TableName[..^5] : TableName;

    /// <summary>The row with this id, or null.</summary>
    public static TRow? Get(int id) => sSource.TryGetValue(id.ToString(System.Globalization.CultureInfo.InvariantCulture), out var row) ? row : null;
}
