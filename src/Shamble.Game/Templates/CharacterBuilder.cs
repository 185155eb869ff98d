/*
 * Builds a blocky figure out of child objects, or restyles one that already stands, by running the
 * same construction code for both jobs. A Builder first turns the look's height, bulk and head
 * scale into lengths, then walks torso, head, arms, legs and held item in a fixed order, and
 * finally fills in the rig with the pivots, proportions and stance. When building, each step
 * creates an object; when redressing, the same step fetches the child made at that point and
 * overwrites it. The order in which parts are made is therefore a contract between the two modes,
 * tracked in a per-thread table of positions that is emptied after each redress.
 */
using System.Numerics;
using Shamble.Platform.Animation;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Templates;

/// <summary>
/// Builds low-poly characters of boxes, cylinders and spheres under a root object and returns the
/// rig that poses them; the root is the object the Animator or AnimationPlayer sits on. Layout
/// under the root: "Hips" (whole-body pivot at the feet) holding "Body" (pivot at the hips, with
/// "Head", "LeftArm" and "RightArm" pivots) and the "LeftLeg" and "RightLeg" pivots. The right
/// hand is a child named "TorchlightPoint" that holds what the character carries.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Name of the child at the right hand where a torch is held.</summary>
    public const string TorchlightPointName = "TorchlightPoint";

    private static readonly Color ShoeColor = Color.FromBytes(45, 35, 30);
    private static readonly Color MetalColor = Color.FromBytes(70, 72, 78);
    private static readonly Color SteelColor = Color.FromBytes(150, 155, 165);
    private static readonly Color WoodColor = Color.FromBytes(120, 80, 45);
    private static readonly Color BloodColor = Color.FromBytes(110, 20, 20);
    /// <summary>
    /// Used only when the look has no EyeGlow; a glow replaces both the colour and the emission.
    /// </summary>
    private static readonly Color EyeColor = Color.FromBytes(25, 25, 25);

    /// <summary>
    /// Builds the parts and adds the rig to a root that has none yet. Hips should become the root's
    /// first child if the character is to be redressed later, because Redress looks for it at index
    /// 0.
    /// </summary>
    public static CharacterRig Build(GameObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        // A second build would hang another full set of parts beside the first, so an existing rig
        // is refused; Redress is the way to change a built character.
        if (root.GetComponent<CharacterRig>() != null)
            throw new InvalidOperationException($"'{root.Name}' already has a character built on it.");
        return new Builder(root, look).Build();
    }

    /// <summary>Whether two looks are built of the same parts, so one can be dressed as the other in place.</summary>
    public static bool SameMake(CharacterLook a, CharacterLook b) =>
        a.Torn == b.Torn && a.Armour == b.Armour && a.Hat == b.Hat && a.Held == b.Held
        && (a.HairColor != null) == (b.HairColor != null) && a.ArmsForward == b.ArmsForward;

    /// <summary>
    /// Dresses a character built by <see cref="Build"/> in another look of the same make
    /// (<see cref="SameMake"/>) in place, as a new build of that look would stand: every part's
    /// place, turn, size and colour, and the rig's proportions and rest pose.
    /// </summary>
    public static CharacterRig Redress(GameObject root, CharacterLook look)
    {
        // Callers settle SameMake beforehand, as it is not tested here. Parts are matched by
        // position and name while the walk is under way, so a mismatch throws only when it is
        // reached, with the parts before it already changed.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        if (root.GetComponent<CharacterRig>() == null)
            throw new InvalidOperationException($"'{root.Name}' has no character to dress.");
        // The table has to be emptied even when the dressing throws. Otherwise the next one on
        // this thread would resume at old positions for the same transforms, and the table would
        // keep those transforms alive.
        try
        {
            return new Builder(root, look, redress: true).Build();
        }
        finally
        {
            // Not null here, since the Builder constructor creates the table when redress is true.
            t_visited!.Clear();
        }
    }

    // Where a dressing in place has got to under each part; one table, emptied after each dressing.
    [ThreadStatic]
    private static Dictionary<Transform, int>? t_visited;

    /// <summary>One character being built or dressed: its proportions and materials.</summary>
    private readonly struct Builder
    {
        private readonly GameObject _root;
        private readonly CharacterLook _look;
        private readonly RenderWorld _rendering;
        /// <summary>
        /// Overall size relative to a height of 1.8, which gives 1. Every length below is
        /// multiplied by it, and so are the small offsets in the part code, so details keep their
        /// proportion at any height.
        /// </summary>
        private readonly float _k;
        private readonly float _legLength;
        private readonly float _torsoLength;
        private readonly float _torsoWidth;
        private readonly float _torsoDepth;
        /// <summary>
        /// Thickness of arms and legs; it grows with bulk, while limb lengths depend on height
        /// alone.
        /// </summary>
        private readonly float _limb;
        private readonly float _armLength;
        private readonly float _head;

        // Dressing in place: the next child of each part to visit, in the order a build makes them.
        private readonly Dictionary<Transform, int>? _visited;

        public Builder(GameObject root, CharacterLook look, bool redress = false)
        {
            _root = root;
            // Null means building and non-null means redressing; Build, Part and Next all branch
            // on this one field.
            _visited = redress ? t_visited ??= [] : null;
            _look = look;
            _rendering = root.World.Rendering;
            // Non-finite input falls back to the default before clamping, because Math.Clamp would
            // pass NaN through into every length. A height of 0 is raised to 0.5 and gives about
            // 0.28; 4 or more gives about 2.22.
            _k = Math.Clamp(float.IsFinite(look.Height) ? look.Height : 1.8f, 0.5f, 4f) / 1.8f;
            float bulk = Math.Clamp(float.IsFinite(look.Bulk) ? look.Bulk : 1f, 0.5f, 3f);
            float headScale = Math.Clamp(float.IsFinite(look.HeadScale) ? look.HeadScale : 1f, 0.3f, 3f);
            // At scale 1 with default bulk and head, the hips are at 0.8, the neck joint at 0.8 +
            // 0.56 = 1.36 and the top of the skull at about 1.71, before any hat.
            _legLength = 0.8f * _k;
            _torsoLength = 0.56f * _k;
            _torsoWidth = 0.44f * _k * bulk;
            _torsoDepth = 0.24f * _k * bulk;
            _limb = 0.13f * _k * bulk;
            _armLength = 0.64f * _k;
            _head = 0.26f * _k * headScale;
        }

        /// <summary>
        /// Runs the whole construction for both modes. Moving, adding or making a step conditional
        /// changes the child order, so any new condition on a part must also be reflected in
        /// SameMake.
        /// </summary>
        public CharacterRig Build()
        {
            var rig = _visited != null ? _root.GetComponent<CharacterRig>()! : _root.AddComponent<CharacterRig>();
            var hips = Pivot(_root.Transform, "Hips", Vector3.Zero);
            var body = Pivot(hips, "Body", new Vector3(0f, _legLength, 0f));
            BuildTorso(body);
            var head = Pivot(body, "Head", new Vector3(0f, _torsoLength, 0f));
            BuildHead(head);
            var leftArm = BuildArm(body, "LeftArm", -1f);
            var rightArm = BuildArm(body, "RightArm", 1f);
            var leftLeg = BuildLeg(hips, "LeftLeg", -1f);
            var rightLeg = BuildLeg(hips, "RightLeg", 1f);
            // Made after the arm's own parts, so it is the arm's last child. It sits at the end of
            // the arm, one arm length below the shoulder pivot.
            var hand = Pivot(rightArm, TorchlightPointName, new Vector3(0f, -_armLength, 0f));
            // Comes last because some held items add parts to the body, which then follow the head
            // and arms among its children.
            BuildHeld(hand, body);

            rig.Hips = hips;
            rig.Body = body;
            rig.Head = head;
            rig.LeftArm = leftArm;
            rig.RightArm = rightArm;
            rig.LeftLeg = leftLeg;
            rig.RightLeg = rightLeg;
            rig.LegLength = _legLength;
            rig.Scale = _k;
            // The first match wins, so ArmsForward overrides whatever is held. A hammer, or
            // nothing, ends up as Plain.
            rig.Stance = _look switch
            {
                { ArmsForward: true } => RigStance.Shambling,
                { Held: HeldItem.Shotgun or HeldItem.Minigun } => RigStance.Gun,
                { Held: HeldItem.Torch or HeldItem.Staff or HeldItem.Dynamite } => RigStance.HoldingUp,
                _ => RigStance.Plain,
            };
            // Keep this after the assignments above, so that the rig is bound with its pivots,
            // proportions and stance already set.
            rig.Bind();
            return rig;
        }

        private void BuildTorso(Transform body)
        {
            float w = _torsoWidth, d = _torsoDepth, len = _torsoLength;
            Part(body, "Torso", PrimitiveShape.Box, new Vector3(0f, len * 0.5f, 0f), new Vector3(w, len, d), _look.ShirtColor);
            // Slightly narrower than the shirt, so its upper part is hidden inside the torso. It
            // reaches from 0.11 above the hip joint to 0.05 below it at scale 1, and the lower
            // strip covers the tops of the legs.
            Part(body, "Pelvis", PrimitiveShape.Box, new Vector3(0f, 0.03f * _k, 0f), new Vector3(w * 0.96f, 0.16f * _k, d * 0.96f), _look.TrousersColor);
            if (_look.Torn)
            {
                // Holes in the shirt showing skin, a bloodstain and a ragged hem.
                float front = d * 0.5f + 0.004f * _k;
                // These patches straddle the shirt's surface, so they neither float nor share a
                // plane with it. With a depth of 0.24 at scale 1, the front is 0.124 and the tear
                // spans 0.119 to 0.129, around the shirt face at 0.12.
                Part(body, "Tear", PrimitiveShape.Box, new Vector3(w * 0.2f, len * 0.35f, front), new Vector3(w * 0.28f, len * 0.18f, 0.01f * _k), _look.SkinColor, shadows: false);
                Part(body, "Stain", PrimitiveShape.Box, new Vector3(-w * 0.18f, len * 0.65f, front), new Vector3(w * 0.22f, len * 0.2f, 0.01f * _k), BloodColor, shadows: false);
                Part(body, "Rag", PrimitiveShape.Box, new Vector3(-w * 0.25f, 0.1f * _k, front), new Vector3(w * 0.3f, 0.14f * _k, 0.012f * _k), _look.ShirtColor.Scaled(0.7f), shadows: false);
            }
            if (_look.Armour)
            {
                // Each plate is sunk 0.01 into the torso and stands 0.05 proud of it at scale 1,
                // which also puts it in front of a torn shirt's patches where they overlap.
                Part(body, "ChestPlate", PrimitiveShape.Box, new Vector3(0f, len * 0.58f, d * 0.5f + 0.02f * _k), new Vector3(w * 0.92f, len * 0.62f, 0.06f * _k), SteelColor);
                Part(body, "BackPlate", PrimitiveShape.Box, new Vector3(0f, len * 0.58f, -d * 0.5f - 0.02f * _k), new Vector3(w * 0.92f, len * 0.62f, 0.06f * _k), SteelColor);
                Part(body, "Collar", PrimitiveShape.Cylinder, new Vector3(0f, len * 0.95f, 0f), new Vector3(w * 0.6f, 0.08f * _k, d * 1.1f), MetalColor);
            }
        }

        private void BuildHead(Transform head)
        {
            float h = _head;
            // The skull is 1.1 head sizes tall, so its underside stays 0.06 above the neck joint
            // at scale 1 whatever the head scale, and a larger head grows upwards. With a head of
            // 0.26, the centre is 0.203 and the top 0.346.
            float centre = 0.06f * _k + h * 0.55f;
            float top = centre + h * 0.55f;
            Part(head, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, 0.04f * _k, 0f), new Vector3(_limb * 0.8f, 0.1f * _k, _limb * 0.8f), _look.SkinColor);
            Part(head, "Skull", PrimitiveShape.Box, new Vector3(0f, centre, 0f), new Vector3(h, h * 1.1f, h), _look.SkinColor);

            // A glow changes the eyes' colour, emission and size but not the number of parts,
            // which is why SameMake can ignore it.
            var eyeColor = _look.EyeGlow ?? EyeColor;
            var eyeGlow = _look.EyeGlow ?? Color.Black;
            float eyeSize = _look.EyeGlow != null ? 0.2f : 0.14f;
            for (int side = -1; side <= 1; side += 2)
            {
                Part(head, side < 0 ? "LeftEye" : "RightEye", PrimitiveShape.Box,
                    new Vector3(side * h * 0.22f, centre + h * 0.1f, h * 0.5f + 0.005f * _k),
                    new Vector3(h * eyeSize, h * eyeSize * 0.8f, 0.02f * _k), eyeColor, eyeGlow, shadows: false);
            }
            if (_look.Torn)
                Part(head, "Mouth", PrimitiveShape.Box, new Vector3(0f, centre - h * 0.28f, h * 0.5f + 0.005f * _k), new Vector3(h * 0.45f, h * 0.09f, 0.02f * _k), BloodColor, shadows: false);
            // Hair is left out under any hat, though SameMake still compares whether both looks
            // have it. The box runs from 0.54 head sizes behind the centre to 0.42 in front,
            // stopping short of the face at 0.5.
            if (_look.HairColor is { } hair && _look.Hat == HatKind.None)
                Part(head, "Hair", PrimitiveShape.Box, new Vector3(0f, top - h * 0.08f, -h * 0.06f), new Vector3(h * 1.06f, h * 0.24f, h * 0.96f), hair);

            // HatKind.None matches no case and adds nothing. Hats are placed from the skull's top
            // or centre and sized in head sizes, so they follow the head scale.
            switch (_look.Hat)
            {
                case HatKind.Cowboy:
                    var hat = Color.FromBytes(110, 72, 40);
                    Part(head, "HatBrim", PrimitiveShape.Cylinder, new Vector3(0f, top - h * 0.02f, 0f), new Vector3(h * 2.1f, 0.03f * _k, h * 2.1f), hat);
                    Part(head, "HatCrown", PrimitiveShape.Cylinder, new Vector3(0f, top + h * 0.2f, 0f), new Vector3(h * 1.08f, h * 0.45f, h * 1.08f), hat);
                    Part(head, "HatBand", PrimitiveShape.Cylinder, new Vector3(0f, top + h * 0.04f, 0f), new Vector3(h * 1.1f, h * 0.08f, h * 1.1f), Color.FromBytes(40, 30, 25), shadows: false);
                    break;
                case HatKind.HardHat:
                    var yellow = Color.FromBytes(245, 200, 20);
                    Part(head, "HardHat", PrimitiveShape.Sphere, new Vector3(0f, top, 0f), new Vector3(h * 1.2f, h * 0.75f, h * 1.25f), yellow);
                    Part(head, "HardHatBrim", PrimitiveShape.Cylinder, new Vector3(0f, top - h * 0.05f, h * 0.08f), new Vector3(h * 1.4f, 0.02f * _k, h * 1.5f), yellow);
                    break;
                case HatKind.Helmet:
                    Part(head, "Helmet", PrimitiveShape.Sphere, new Vector3(0f, top - h * 0.08f, 0f), new Vector3(h * 1.3f, h * 0.85f, h * 1.35f), Color.FromBytes(80, 95, 52));
                    Part(head, "HelmetStrap", PrimitiveShape.Box, new Vector3(0f, centre - h * 0.15f, 0f), new Vector3(h * 1.04f, h * 0.06f, h * 0.3f), Color.FromBytes(50, 45, 35), shadows: false);
                    break;
                case HatKind.Feathers:
                    Part(head, "Headband", PrimitiveShape.Cylinder, new Vector3(0f, top - h * 0.25f, 0f), new Vector3(h * 1.1f, h * 0.14f, h * 1.1f), Color.FromBytes(180, 40, 30));
                    Color[] feathers = [Color.White, Color.FromBytes(200, 40, 30), Color.FromBytes(240, 230, 200)];
                    for (int i = 0; i < 3; i++)
                    {
                        var feather = Part(head, "Feather", PrimitiveShape.Box, new Vector3((i - 1) * h * 0.22f, top + h * 0.22f, -h * 0.35f), new Vector3(h * 0.12f, h * 0.8f, 0.02f * _k), feathers[i]);
                        // Tilts all three backwards and fans them outwards: the left one, at i =
                        // 0, rolls 22 degrees to the left, the middle one stays upright and the
                        // right one rolls 22 degrees to the right.
                        feather.LocalRotation = GameMath.Euler(-15f, 0f, (1 - i) * 22f);
                    }
                    break;
            }
        }

        private Transform BuildArm(Transform body, string name, float side)
        {
            // The offset leaves the sleeve just clear of the torso: at scale 1 and bulk 1 the
            // pivot is at 0.2915, the sleeve's inner face at about 0.2213 and the torso's side at
            // 0.22. Side is -1 for left and 1 for right.
            var arm = Pivot(body, name, new Vector3(side * (_torsoWidth * 0.5f + _limb * 0.55f), _torsoLength * 0.93f, 0f));
            float sleeve = _armLength * (_look.Torn ? 0.3f : 0.5f);
            // Extends 0.4 limb widths above the pivot, to fill the shoulder as the arm swings, and
            // ends exactly one sleeve length below it. The forearm takes over from there to the
            // hand: 0.32 each at scale 1, or 0.192 and 0.448 when torn.
            Part(arm, "Sleeve", PrimitiveShape.Box, new Vector3(0f, -sleeve * 0.5f + _limb * 0.2f, 0f), new Vector3(_limb * 1.08f, sleeve + _limb * 0.4f, _limb * 1.08f), _look.ShirtColor);
            Part(arm, "Forearm", PrimitiveShape.Box, new Vector3(0f, -(sleeve + _armLength) * 0.5f, 0f), new Vector3(_limb * 0.9f, _armLength - sleeve, _limb * 0.9f), _look.SkinColor);
            if (_look.Torn)
                Part(arm, "Shred", PrimitiveShape.Box, new Vector3(side * _limb * 0.2f, -sleeve - 0.04f * _k, 0f), new Vector3(_limb * 0.5f, 0.1f * _k, _limb * 1.1f), _look.ShirtColor.Scaled(0.75f), shadows: false);
            if (_look.Armour)
                Part(arm, "ShoulderPad", PrimitiveShape.Box, new Vector3(0f, 0.02f * _k, 0f), new Vector3(_limb * 1.7f, 0.08f * _k, _limb * 1.7f), SteelColor);
            return arm;
        }

        private Transform BuildLeg(Transform hips, string name, float side)
        {
            // The pivot is one leg length above the Hips object, which is itself at the feet, so
            // the soles of a straight leg rest at height 0.
            var leg = Pivot(hips, name, new Vector3(side * _torsoWidth * 0.24f, _legLength, 0f));
            float trousers = _legLength * (_look.Torn ? 0.65f : 0.88f);
            float shoe = 0.08f * _k;
            Part(leg, "Trouser", PrimitiveShape.Box, new Vector3(0f, -trousers * 0.5f, 0f), new Vector3(_limb * 1.18f, trousers, _limb * 1.22f), _look.TrousersColor);
            // Bare skin fills the space between the shortened trousers and the shoe. At scale 1
            // the trousers end 0.52 below the hip and the shoe begins at 0.72, so the shin is 0.2
            // long.
            if (_look.Torn)
                Part(leg, "Shin", PrimitiveShape.Box, new Vector3(0f, -(trousers + _legLength - shoe) * 0.5f, 0f), new Vector3(_limb * 0.85f, _legLength - shoe - trousers, _limb * 0.85f), _look.SkinColor);
            Part(leg, "Shoe", PrimitiveShape.Box, new Vector3(0f, -_legLength + shoe * 0.5f, 0.04f * _k), new Vector3(_limb * 1.2f, shoe, _limb * 1.9f), ShoeColor);
            return leg;
        }

        /// <summary>What the right hand carries, pointing along the hand's forward (up when the arm is raised).</summary>
        private void BuildHeld(Transform hand, Transform body)
        {
            var along = GameMath.Euler(90f, 0f, 0f); // a cylinder's length turned onto +Z
            switch (_look.Held)
            {
                case HeldItem.Shotgun:
                    // Tilted forward from the arm, so the barrel points ahead when the gun is raised.
                    hand = Pivot(hand, "Shotgun", Vector3.Zero);
                    // The gun lies along the arm, with its barrel towards negative y, rather than
                    // along the hand's forward like the other items. Its own pivot lets one turn
                    // tilt barrel and stock together.
                    hand.LocalRotation = GameMath.Euler(-20f, 0f, 0f);
                    Part(hand, "ShotgunBarrel", PrimitiveShape.Box, new Vector3(0f, -0.3f * _k, 0.04f * _k), new Vector3(0.06f * _k, 0.8f * _k, 0.07f * _k), MetalColor);
                    Part(hand, "ShotgunStock", PrimitiveShape.Box, new Vector3(0f, 0.12f * _k, 0.04f * _k), new Vector3(0.07f * _k, 0.3f * _k, 0.11f * _k), WoodColor);
                    break;
                case HeldItem.Torch:
                    Part(hand, "TorchHandle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.15f * _k), new Vector3(0.05f * _k, 0.5f * _k, 0.05f * _k), WoodColor).LocalRotation = along;
                    var flame = new Color(1f, 0.55f, 0.1f);
                    Part(hand, "TorchFlame", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.42f * _k), new Vector3(0.14f * _k, 0.14f * _k, 0.2f * _k), flame, flame, shadows: false);
                    break;
                case HeldItem.Staff:
                    Part(hand, "Staff", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.35f * _k), new Vector3(0.06f * _k, 1.7f * _k, 0.06f * _k), WoodColor).LocalRotation = along;
                    var orb = new Color(0.4f, 1f, 0.3f);
                    Part(hand, "StaffOrb", PrimitiveShape.Sphere, new Vector3(0f, 0f, 1.22f * _k), new Vector3(0.16f * _k, 0.16f * _k, 0.16f * _k), orb, orb, shadows: false);
                    Part(hand, "StaffFeather", PrimitiveShape.Box, new Vector3(0.06f * _k, -0.05f * _k, 1.05f * _k), new Vector3(0.03f * _k, 0.25f * _k, 0.06f * _k), Color.White, shadows: false);
                    break;
                case HeldItem.Dynamite:
                    var red = Color.FromBytes(200, 40, 35);
                    for (int i = -1; i <= 1; i++)
                        Part(hand, "Dynamite", PrimitiveShape.Cylinder, new Vector3(i * 0.05f * _k, 0f, 0.08f * _k), new Vector3(0.05f * _k, 0.26f * _k, 0.05f * _k), red).LocalRotation = along;
                    Part(hand, "Fuse", PrimitiveShape.Box, new Vector3(0f, 0f, 0.24f * _k), new Vector3(0.01f * _k, 0.01f * _k, 0.08f * _k), Color.FromBytes(230, 220, 180), shadows: false);
                    // More sticks on a strap across the chest.
                    for (int i = 0; i < 4; i++)
                        Part(body, "DynamiteBelt", PrimitiveShape.Cylinder, new Vector3((i - 1.5f) * 0.07f * _k, _torsoLength * 0.45f, _torsoDepth * 0.5f + 0.03f * _k), new Vector3(0.05f * _k, 0.2f * _k, 0.05f * _k), red, shadows: false);
                    break;
                case HeldItem.Hammer:
                    Part(hand, "HammerHandle", PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.12f * _k), new Vector3(0.035f * _k, 0.35f * _k, 0.035f * _k), WoodColor).LocalRotation = along;
                    Part(hand, "HammerHead", PrimitiveShape.Box, new Vector3(0f, 0f, 0.3f * _k), new Vector3(0.06f * _k, 0.16f * _k, 0.06f * _k), MetalColor);
                    break;
                case HeldItem.Minigun:
                    // Held across the body in front of the waist, barrels forward.
                    float y = _torsoLength * 0.3f, z = _torsoDepth * 0.5f;
                    // The gun's parts belong to the body, so it turns with the torso and not with
                    // the arms; the hand pivot stays empty.
                    Part(body, "MinigunHousing", PrimitiveShape.Box, new Vector3(0f, y, z + 0.18f * _k), new Vector3(0.24f * _k, 0.24f * _k, 0.4f * _k), MetalColor);
                    Part(body, "MinigunDrum", PrimitiveShape.Cylinder, new Vector3(0.18f * _k, y - 0.05f * _k, z + 0.12f * _k), new Vector3(0.2f * _k, 0.12f * _k, 0.2f * _k), Color.FromBytes(90, 95, 60));
                    for (int i = 0; i < 3; i++)
                    {
                        // Spaces the barrels 120 degrees apart on a circle of radius 0.05 at scale
                        // 1: the first at (0.05, 0), the others at (-0.025, 0.043) and (-0.025,
                        // -0.043).
                        float angle = i * MathF.PI * 2f / 3f;
                        var offset = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 0.05f * _k;
                        Part(body, "MinigunBarrel", PrimitiveShape.Cylinder, new Vector3(0f, y, z + 0.75f * _k) + offset, new Vector3(0.045f * _k, 0.8f * _k, 0.045f * _k), SteelColor).LocalRotation = along;
                    }
                    break;
            }
        }

        /// <summary>
        /// Makes or fetches a joint. Joints are given no scale, because children would inherit it;
        /// sizes go on the parts, which have no children of their own.
        /// </summary>
        private Transform Pivot(Transform parent, string name, Vector3 localPosition)
        {
            var obj = Next(parent, name);
            obj.Transform.LocalPosition = localPosition;
            return obj.Transform;
        }

        /// <summary>
        /// Makes or fetches one visible part. Its rotation is identity on return, so callers that
        /// need a turn set it on the returned transform afterwards, in both modes.
        /// </summary>
        private Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Color emission = default, bool shadows = true)
        {
            var obj = Next(parent, name);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalScale = size;
            var renderer = _visited != null ? obj.GetComponent<MeshRenderer>()! : obj.AddComponent<MeshRenderer>();
            renderer.Shape = shape;
            // Assigns another material instead of recolouring the present one, which other
            // renderers may be sharing.
            renderer.Material = _rendering.SharedMaterial(color, emission);
            renderer.CastShadows = shadows;
            return obj.Transform;
        }

        /// <summary>A new part under <paramref name="parent"/>, or, when dressing in place, the part a build made there next, standing as new.</summary>
        private GameObject Next(Transform parent, string name)
        {
            // New parts take the root's layer as it is at this moment, so the root's layer must be
            // set before building; redressing leaves layers alone.
            if (_visited == null)
                return new GameObject(parent.GameObject.World, name, parent) { Layer = _root.Layer };
            // An unseen parent yields index 0, its first child. For a plain look the body is
            // visited as Torso 0, Pelvis 1, Head 2; had it been built torn, index 2 would hold
            // Tear, and the name check below would throw. Children added by other code do no harm
            // after the built ones, but would shift the count if placed before them.
            _visited.TryGetValue(parent, out int index);
            _visited[parent] = index + 1;
            var obj = index < parent.ChildCount ? parent.GetChild(index).GameObject : null;
            if (obj == null || obj.Name != name)
                throw new InvalidOperationException($"'{_root.Name}' is not built as this look: no '{name}' at {index} under '{parent.GameObject.Name}'.");
            // Clears whatever pose or tilt the part was left in; position, and scale for visible
            // parts, are overwritten by the caller.
            obj.Transform.LocalRotation = Quaternion.Identity;
            return obj;
        }
    }
}
