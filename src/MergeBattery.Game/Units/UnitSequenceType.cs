/// <summary>A unit's kind. Units of the same kind and level merge and share level labels.</summary>
public enum UnitSequenceType
{
    S1 = 0,
    S2 = 1,
    S3 = 2,
    S4 = 3,
    S5 = 4,
    S6 = 5,
}
