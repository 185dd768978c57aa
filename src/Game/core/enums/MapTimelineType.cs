/// <summary>Ending presentations of a map; member names are timeline names.</summary>
public enum MapTimelineType
{
    Timeline_Ending = 0,
    Timeline_Ending_Loop = 1,
    Timeline_Ending_Reveal = 2,
}
