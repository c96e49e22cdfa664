using Orlick.Modules.Data;

namespace Halvern.Tests.Framework.Data;

/// <summary>A stored record with public fields, a marked private field and a property that is not stored.</summary>
public sealed class ProbeRecord
{
    public int Level = 1;
    public string Name = "start";
    public DayOfWeek Day = DayOfWeek.Sunday;
    public List<int> Grades = new();

    [StoredField]
    private long _hidden = 7;

    public long Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }

    public int NotStored { get; set; } = 3;
}
