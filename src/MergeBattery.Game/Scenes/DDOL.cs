/// <summary>Marks its object to survive scene loads.</summary>
public class DDOL : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(GameObject);
}
