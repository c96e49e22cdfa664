namespace Halvern;

/// <summary>A built road: the unique ids of the two cities it joins. Its grade is always 1 and never read.</summary>
public sealed class RoadSaveData
{
    public int Grade;
    public int City1;
    public int City2;

    public RoadSaveData()
    {
    }

    public RoadSaveData(int grade, int city1, int city2)
    {
        Grade = grade;
        City1 = city1;
        City2 = city2;
    }
}
