using System.Numerics;

/// <summary>Names the anchor points of one level's look and how the look sits under the unit.</summary>
public class VisualReferenceUpdate : Behaviour
{
    public GameObject? levelVisualPrefab;
    public Vector3 visualOffset;
    public Vector3 visualScale = Vector3.One;
    public Transform? firePoint;
    public Transform? rotatingPlatform;
    public Transform? secondaryFirePoint;
    public Transform? canonNozle;
    public Transform? canonNozle2;
    public Transform? tnt_Transform;
    public Transform? tnt_Hook1;
    public Transform? tnt_Hook2;
    public Transform? tnt_Hook3;
    public Transform? tnt_Hook4;
    public GameObject? flameParticleSystem;
}
