using System.Numerics;

/// <summary>Names the anchor points of one level's look and how the look sits under the unit.</summary>
public class VisualReferenceUpdate : Behaviour
{
    internal GameObject? levelVisualPrefab;
    internal Vector3 visualOffset;
    internal Vector3 visualScale = Vector3.One;
    internal Transform? firePoint;
    internal Transform? rotatingPlatform;
    internal Transform? secondaryFirePoint;
    internal Transform? canonNozle;
    internal Transform? canonNozle2;
    internal Transform? tnt_Transform;
    internal Transform? tnt_Hook1;
    internal Transform? tnt_Hook2;
    internal Transform? tnt_Hook3;
    internal Transform? tnt_Hook4;
    internal GameObject? flameParticleSystem;
}
