/// <summary>Grid data of the authoring tool: one record per level.</summary>
[Serializable]
public class ListMaps
{
    public MapData[] listMap = Array.Empty<MapData>();
}

/// <summary>One level's check-grid values.</summary>
[Serializable]
public class MapData
{
    public int no;
    public int[] dataMap = Array.Empty<int>();
}
