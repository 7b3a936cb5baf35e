/*
 * Builds a level's template from its definition: Build checks and names the level, fills in the
 * default catalog and colours, and hands Prefab a callback in which a new Layout fills the given
 * root. Layout.Build then runs one method per sort of object, each reading the definition and
 * creating objects through Make, which hangs them under the root in world coordinates. Mesh and
 * Box give them their looks and colliders, while tags, layers and trigger flags decide how touches
 * and contacts treat them. Heights are measured from the floor's top at y = 0, and the public
 * constants are tuned against each other, so changing one can change which colliders meet. Lasers
 * must all exist before they are linked, and a prop must have its children before Still marks it
 * static.
 */
using System.Globalization;
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Motion;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Boosting;
using Chalkline.Game.Content;
using Chalkline.Game.Economy;
using Chalkline.Game.LevelPlay;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Scenes;

/// <summary>
/// Turns a <see cref="LevelDefinition"/> into the level's template: every object of the layout
/// with its components, ready for the level controller to spawn.
/// </summary>
public static class LevelPrefabBuilder
{
    /// <summary>
    /// The name of the object that parents the prisoners and carries PrisonerControl and
    /// ConnectSkin.
    /// </summary>
    public const string GroupName = "PrisonerControl";
    /// <summary>
    /// The body capsule is lifted by 0.05, so it spans 0.05 to 1.35 above the floor. The highest
    /// beam, at 0.9, and a vision cone, from 0 to 1.0, both fall within that span.
    /// </summary>
    public const float PrisonerHeight = 1.3f;
    public const float PrisonerRadius = 0.28f;
    public const float GuardHeight = 1.35f;
    public const float VisionHeight = 1.0f;
    /// <summary>
    /// The slab hangs below y = 0 by this much, so a thicker floor grows downwards and no other
    /// height has to change.
    /// </summary>
    public const float FloorThickness = 0.2f;

    /// <summary>Width of the cable drawn on the floor between linked lasers.</summary>
    public const float CableWidth = 0.07f;
    public const float CellThickness = 0.04f;
    /// <summary>
    /// The exit's trigger reaches from the floor to 0.3: high enough to meet the body, which begins
    /// at 0.05, and low enough to miss the prisoner's coin sphere, which begins at 0.5.
    /// </summary>
    public const float FinishHeight = 0.3f;
    public const float CoinRadius = 0.35f;
    /// <summary>
    /// The prisoner's coin sphere sits 0.4 higher than this and the two radii add up to 0.7, so
    /// those spheres meet once their centres are within about 0.57 of each other across the floor
    /// (the root of 0.49 - 0.16).
    /// </summary>
    public const float CoinHeight = 0.45f;
    public const float BeamRadius = 0.05f;

    /// <summary>The prisoner's coin sphere: a little wider than his body, so coins are picked up generously.</summary>
    public const float PickupRadius = 0.35f;
    /// <summary>
    /// With the radius of 0.35 the sphere spans 0.5 to 1.2. A centre below 0.65 would bring it into
    /// the exits' triggers, whose tops are at 0.3.
    /// </summary>
    public const float PickupHeight = 0.85f;

    // Prisoners' capsule floats a little above the floor so the floor slabs never touch it.
    private const float PrisonerLift = 0.05f;

    /// <summary>A level's template; its prisoners play the catalog's boosters and characters (the shipped ones unless given), its laser, exit and cell in the given colours (the normal ones unless given).</summary>
    public static Prefab Build(LevelDefinition level, int index, GameCatalog? catalog = null, HazardColours? colours = null)
    {
        // Checked here, so a missing level fails at this call and not later inside the template's
        // callback.
        ArgumentNullException.ThrowIfNull(level);
        // The index counts from 0 and the name from 1, padded to two digits: index 0 gives
        // Level01, index 11 gives Level12.
        var name = "Level" + (index + 1).ToString("00", CultureInfo.InvariantCulture);
        var rows = catalog ?? GameCatalog.Shipped;
        var scheme = colours ?? HazardColours.Normal;
        // The callback keeps the level, catalog and colours and makes a new Layout for the root it
        // is given, so no build state is carried from one root to another.
        return new Prefab(name, root => new Layout(root, level, rows, scheme).Build());
    }

    /// <summary>Heights of a laser's stacked beams: all within a prisoner's body.</summary>
    public static float[] BeamHeights(int beams) => beams switch
    {
        1 => [0.55f],
        2 => [0.35f, 0.8f],
        _ => [0.3f, 0.6f, 0.9f],
    };

    /// <summary>The floor tint, the wall tint and the floor's texture of a part of the prison.</summary>
    public static (Color Floor, Color Wall, string FloorTexture) RoomOf(LevelTheme theme) => theme switch
    {
        LevelTheme.Canteen => (Palette.CanteenFloor, Palette.CanteenWall, "tiles"),
        LevelTheme.Yard => (Palette.YardFloor, Palette.YardWall, ""),
        LevelTheme.Laundry => (Palette.LaundryFloor, Palette.LaundryWall, "tiles"),
        LevelTheme.Office => (Palette.OfficeFloor, Palette.OfficeWall, ""),
        LevelTheme.Showers => (Palette.ShowersFloor, Palette.ShowersWall, "tiles"),
        LevelTheme.Workshop => (Palette.WorkshopFloor, Palette.WorkshopWall, "tiles"),
        LevelTheme.Basement => (Palette.BasementFloor, Palette.BasementWall, "tiles"),
        _ => (Palette.Floor, Palette.Wall, "tiles"),
    };

    /// <summary>The rotation that turns +z towards a heading in degrees (0 up the screen, 90 right).</summary>
    public static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// Atan2 takes x before z here, so that 0 lies along +z and angles grow towards +x, which is
    /// what Heading expects. From (0, 0) to (1, 0) gives 90, to (0, -1) gives 180. Two equal points
    /// give 0.
    /// </summary>
    public static float HeadingOf(FloorPoint from, FloorPoint to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// Each call makes a new material, so a caller may alter the one it gets, as Floor does with
    /// the texture scale, without touching other objects.
    /// </summary>
    private static Material Lit(Color color, string texture = "") => new(Shader.Lit, color) { Texture = texture };

    /// <summary>
    /// For marks that must keep their full colour whatever the lighting: beams, lenses, exit arrows
    /// and painted lines.
    /// </summary>
    private static Material Unlit(Color color, string texture = "") => new(Shader.Unlit, color) { Texture = texture };

    /// <summary>
    /// For shapes laid over the floor that must leave it visible: exits, laser plates and vision
    /// cones.
    /// </summary>
    private static Material SeeThrough(Color color) => new(Shader.TransparentDiffuse, color);

    /// <summary>
    /// Holds what one build needs, so the methods pass only their own definition and index. An
    /// instance serves one Build call: a second would add every object to the same root again.
    /// </summary>
    private sealed class Layout
    {
        private readonly GameObject root;
        private readonly LevelDefinition level;
        private readonly World world;
        private readonly GameCatalog catalog;
        private readonly HazardColours colours;

        public Layout(GameObject root, LevelDefinition level, GameCatalog catalog, HazardColours colours)
        {
            this.root = root;
            this.level = level;
            this.catalog = catalog;
            this.colours = colours;
            // Taken from the root, so the new objects are created in the same world as their
            // parent.
            world = root.World;
        }

        /// <summary>
        /// No step reads what an earlier step made, only the definition and the fields, so the
        /// order here decides just the order of creation. An empty list in the definition makes no
        /// objects of that sort.
        /// </summary>
        public void Build()
        {
            Floor();
            StartObject();
            foreach (var zone in level.FinishZones.Select(static (z, i) => (z, i)))
            {
                FinishZone(zone.z, zone.i);
            }

            for (var i = 0; i < level.Walls.Count; i++)
            {
                Wall(level.Walls[i], i);
            }

            for (var i = 0; i < level.Guards.Count; i++)
            {
                Guard(level.Guards[i], i);
            }

            for (var i = 0; i < level.RotatingDetectors.Count; i++)
            {
                RotatingDetector(level.RotatingDetectors[i], i);
            }

            for (var i = 0; i < level.SlidingDetectors.Count; i++)
            {
                SlidingDetector(level.SlidingDetectors[i], i);
            }

            Lasers();
            for (var i = 0; i < level.Coins.Count; i++)
            {
                Coin(level.Coins[i], i);
            }

            for (var i = 0; i < level.Props.Count; i++)
            {
                Prop(level.Props[i], i);
            }

            Prisoners();
        }

        /// <summary>
        /// Without a parent the object hangs under the level's root. Position and rotation are in
        /// world space even for a child, which is why callers pass the parent's own point or a
        /// TransformPoint result, not an offset. A null leaves the value as creation set it.
        /// </summary>
        private GameObject Make(string name, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
        {
            var obj = world.CreateObject(name, parent ?? root.Transform);
            if (position is { } p)
            {
                obj.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                obj.Transform.Rotation = r;
            }

            return obj;
        }

        /// <summary>
        /// Counts from 1 for the reader, so index 0 of Wall becomes Wall 1. The invariant culture
        /// keeps names the same under every regional setting.
        /// </summary>
        private static string Numbered(string name, int i) => name + " " + (i + 1).ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Size is the full extent, not half of it, and the offset moves the drawn shape relative
        /// to its object, so an object can keep its origin on the floor. The renderer is returned
        /// for callers that go on to set Static or a wedge angle.
        /// </summary>
        private static MeshRenderer Mesh(GameObject obj, MeshShape shape, Vector3 size, Material material, Vector3 offset = default)
        {
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.Shape = shape;
            mesh.Size = size;
            mesh.Offset = offset;
            mesh.Material = material;
            return mesh;
        }

        /// <summary>
        /// Solid unless trigger is passed. The centre is relative to the object, and callers give
        /// it the same offset as the mesh where the two should coincide.
        /// </summary>
        private static BoxCollider Box(GameObject obj, Vector3 size, Vector3 center, bool trigger = false)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = center;
            box.IsTrigger = trigger;
            return box;
        }

        private void Floor()
        {
            var floor = Make("Floor");
            var size = new Vector3(level.FloorWidth, FloorThickness, level.FloorDepth);
            // Half the thickness down puts the slab's top exactly at y = 0, the level from which
            // everything else is measured.
            var offset = new Vector3(0, -FloorThickness / 2, 0);
            var (tint, _, texture) = RoomOf(level.Theme);
            var mesh = Mesh(floor, MeshShape.Box, size, Lit(tint, texture), offset);
            mesh.Static = true;
            // One repeat of the texture covers two units, so tiles stay the same size on every
            // floor: 12 by 20 gets 6 by 10 repeats.
            mesh.Material.MainTextureScale = new Vector2(level.FloorWidth / 2f, level.FloorDepth / 2f);
            Box(floor, size, offset);
        }

        // The cell floor: the object a drawing must begin on.
        private void StartObject()
        {
            var area = level.Start.Area;
            var cell = Make(level.Start.Name, position: area.Center.At());
            cell.Tag = GameTags.RouteStart;
            // Centred on y = 0, the slab's top stands at 0.02, just over the floor's. A touch from
            // above therefore meets the cell before the floor, and the two surfaces do not flicker
            // into each other.
            var size = new Vector3(area.Width, CellThickness, area.Depth);
            Mesh(cell, MeshShape.Box, size, Lit(colours.CellFloor)).Static = true;
            Box(cell, size, Vector3.Zero);
        }

        private void FinishZone(FinishZoneDefinition zone, int i)
        {
            var area = zone.Area;
            var exit = Make(Numbered("Exit", i), position: area.Center.At());
            exit.Tag = GameTags.FinishZone;

            // Route rays pass through to the floor; contacts still count.
            exit.Layer = Layers.IgnoreRaycast;
            // Raised by half its height so that it stands on the floor. As a trigger it reports
            // prisoners without stopping them.
            Box(exit, new Vector3(area.Width, FinishHeight, area.Depth), new Vector3(0, FinishHeight / 2, 0), trigger: true);
            Mesh(exit, MeshShape.Box, new Vector3(area.Width, 0.02f, area.Depth), SeeThrough(colours.FinishZone), new Vector3(0, 0.03f, 0));

            const float edge = 0.08f;
            // The strips' centres lie half a strip inside the border, so their outer edges fall on
            // it. An area 4 wide gives 1.96, and the strip covers 1.92 to 2.
            var halfW = (area.Width - edge) / 2;
            var halfD = (area.Depth - edge) / 2;
            var frame = Make("Edge", exit.Transform, area.Center.At());
            // The two strips along the depth are shorter by an edge at each end, so they fit
            // between the other two. See-through strips that overlapped would show darker corners.
            foreach (var (offset, size) in new[]
            {
                (new Vector3(0, 0.045f, halfD), new Vector3(area.Width, 0.02f, edge)),
                (new Vector3(0, 0.045f, -halfD), new Vector3(area.Width, 0.02f, edge)),
                (new Vector3(halfW, 0.045f, 0), new Vector3(edge, 0.02f, area.Depth - (2 * edge))),
                (new Vector3(-halfW, 0.045f, 0), new Vector3(edge, 0.02f, area.Depth - (2 * edge))),
            })
            {
                var side = Make("Side", frame.Transform, area.Center.At() + offset);
                Mesh(side, MeshShape.Box, size, SeeThrough(colours.FinishEdge));
            }

            ExitArrows(exit, area);
        }

        // Two chevrons on the exit, pointing away from the cell: the exit reads by its shape, not by its colour alone.
        private void ExitArrows(GameObject exit, FloorRect area)
        {
            // The chevrons are laid out as if pointing along +z and then turned by this heading,
            // so they point the right way wherever the exit lies.
            var heading = Heading(HeadingOf(level.Start.Area.Center, area.Center));
            // Scaled by the shorter side to fit narrow exits: an area of 4 by 2 gives arms 0.64
            // long.
            var arm = MathF.Min(area.Width, area.Depth) * 0.32f;
            const float thickness = 0.12f;
            // Sine and cosine of 45 degrees, the slant of each arm.
            var diagonal = MathF.Sqrt(0.5f);
            var marks = Make("Arrows", exit.Transform, area.Center.At(), heading);
            for (var c = 0; c < 2; c++)
            {
                // High enough over the zone that its see-through face, drawn a hair nearer, stays under them.
                var tip = new Vector3(0, 0.16f, (c - 0.25f) * arm * 0.9f);
                // One arm to each side of the tip. The tips lie at -0.225 and 0.675 arm lengths
                // along the heading, 0.9 apart, so the second chevron stands clear ahead of the
                // first.
                foreach (var side in new[] { -1f, 1f })
                {
                    // The middle of an arm lies half its length back from the tip, slantwise.
                    // Turning the box by 45 degrees against its side then brings its front end to
                    // the tip: for side 1 the middle is right of and behind the tip, and the box
                    // leans left.
                    var local = tip + new Vector3(side * diagonal * arm / 2, 0, -diagonal * arm / 2);
                    // Make wants world values, so the local point is turned by the heading and
                    // added to the centre. In the product of rotations the slant is applied first
                    // and the heading second; swapped operands would mean a different order.
                    var armObject = Make("Arrow", marks.Transform, area.Center.At() + Vector3.Transform(local, heading),
                        heading * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 4));
                    Mesh(armObject, MeshShape.Box, new Vector3(thickness, 0.01f, arm), Unlit(colours.ExitMark));
                }
            }
        }

        private void Wall(WallDefinition wall, int i)
        {
            // Half a thickness is added beyond each end, so walls that share a corner point fill
            // the corner. A wall from (0, 0) to (4, 0) with thickness 0.2 is 4.2 long.
            var length = FloorPoint.Distance(wall.From, wall.To) + wall.Thickness;
            var center = FloorPoint.Lerp(wall.From, wall.To, 0.5f);
            var obj = Make(Numbered("Wall", i), position: center.At(), rotation: Heading(HeadingOf(wall.From, wall.To)));
            obj.Tag = GameTags.Wall;
            obj.Layer = GameLayers.Wall;
            // The length goes on z because Heading turns +z along the wall.
            var size = new Vector3(wall.Thickness, wall.Height, length);
            var lift = new Vector3(0, wall.Height / 2, 0);
            Box(obj, size, lift);
            Mesh(obj, MeshShape.Box, size, Lit(RoomOf(level.Theme).Wall), lift).Static = true;
        }

        // A scanner hums softly as its cone sweeps; several of them still sit under the effects.
        private const float ScanVolume = 0.5f;

        /// <summary>
        /// Adds the cone to the hazard's own object, so whatever turns or moves that object carries
        /// both the catching area and its picture.
        /// </summary>
        private static void Vision(GameObject obj, VisionDefinition vision)
        {
            var cone = obj.AddComponent<WedgeCollider>();
            cone.IsTrigger = true;
            cone.Radius = vision.Radius;
            cone.HalfAngleDegrees = vision.HalfAngle;
            cone.Height = VisionHeight;
            cone.Center = new Vector3(0, VisionHeight / 2, 0);

            // Drawn exactly where it catches, so the reach is what the player sees.
            var mesh = Mesh(obj, MeshShape.Wedge, new Vector3(2 * vision.Radius, VisionHeight, 2 * vision.Radius), SeeThrough(Palette.VisionCone),
                new Vector3(0, VisionHeight / 2, 0));
            // Collider and mesh take radius and half angle from the same definition but hold them
            // separately. A change to one must be made to the other, or the player is caught
            // outside the drawn cone.
            mesh.WedgeHalfAngle = vision.HalfAngle;
        }

        /// <summary>
        /// The path and its waypoints hang under the level's root and not under the guard, so they
        /// stay put while he walks. The waypoints are numbered from 0, in the order of the points.
        /// </summary>
        private WaypointPath PathThrough(string name, IReadOnlyList<FloorPoint> points)
        {
            var pathObject = Make(name);
            var path = pathObject.AddComponent<WaypointPath>();
            var waypoints = new Transform[points.Count];
            for (var i = 0; i < points.Count; i++)
            {
                var waypoint = Make("Waypoint " + i.ToString(CultureInfo.InvariantCulture), pathObject.Transform, points[i].At());
                waypoints[i] = waypoint.Transform;
            }

            path.SetWaypoints(waypoints);
            return path;
        }

        private void Guard(GuardDefinition guard, int i)
        {
            var points = guard.Patrol.Points;
            var path = PathThrough(Numbered("Patrol", i), points);
            // He starts on the first point and already faces the second, so he need not turn
            // before setting off. A patrol therefore needs at least two points; with fewer, the
            // indexing throws.
            var obj = Make(Numbered("Guard", i), position: points[0].At(), rotation: Heading(HeadingOf(points[0], points[1])));
            obj.Tag = GameTags.Obstacle;
            obj.Layer = GameLayers.Policeman;

            var follower = obj.AddComponent<WaypointFollower>();
            follower.Speed = guard.Patrol.Speed;
            // Any mode other than Loop becomes PingPong, so a new patrol mode needs its own case
            // here.
            follower.Mode = guard.Patrol.Mode == PatrolMode.Loop ? LoopMode.Loop : LoopMode.PingPong;
            follower.FaceDirection = true;
            follower.TurnSpeedDegrees = 540f;
            // The follower gets its path here and starts by itself, unlike a prisoner's, which
            // waits to be given one.
            follower.InitialPath = path;
            follower.PlayOnStart = true;

            var animator = obj.AddComponent<Animator>();
            animator.DeclareBool("Stun");
            animator.DeclareBool("StunLong");
            animator.DeclareFloat("MoveSpeed");
            obj.AddComponent<SimpleCharacterController>();
            Vision(obj, guard.Vision);

            var figure = Make("Figure", obj.Transform, points[0].At(), obj.Transform.Rotation).AddComponent<SkinnedMeshRenderer>();
            figure.Look = FigureLooks.Guard;
            figure.Height = GuardHeight;
            figure.Materials = [Lit(Palette.GuardUniform), Lit(Palette.GuardCap), Lit(Palette.Skin)];
        }

        // A scanner on a short post: the post and head turn with the cone.
        private static void DetectorHead(World world, GameObject detector)
        {
            // The parts are children without a position of their own, placed only by mesh offsets,
            // so they turn and slide with the detector.
            var t = detector.Transform;
            var post = world.CreateObject("Post", t);
            Mesh(post, MeshShape.Cylinder, new Vector3(0.22f, 0.9f, 0.22f), Lit(Palette.DetectorBody), new Vector3(0, 0.45f, 0));
            TapTarget(post, new Vector3(0.22f, 0.9f, 0.22f), new Vector3(0, 0.45f, 0));
            var head = world.CreateObject("Head", t);
            // The head spans 0.85 to 1.11 in height, closing over the post's top at 0.9. Its front
            // is at z = 0.33, so the lens, reaching 0.43, stands out by 0.1.
            Mesh(head, MeshShape.Box, new Vector3(0.34f, 0.26f, 0.5f), Lit(Palette.DetectorBody), new Vector3(0, 0.98f, 0.08f));
            TapTarget(head, new Vector3(0.34f, 0.26f, 0.5f), new Vector3(0, 0.98f, 0.08f));
            var lens = world.CreateObject("Lens", t);
            Mesh(lens, MeshShape.Sphere, new Vector3(0.18f, 0.18f, 0.18f), Unlit(Palette.DetectorLens), new Vector3(0, 0.98f, 0.34f));
        }

        private void RotatingDetector(RotatingDetectorDefinition detector, int i)
        {
            // The first rotation equals the angle the transition begins from, so the cone does not
            // jump when the sweep starts.
            var obj = Make(Numbered("Detector", i), position: detector.Position.At(), rotation: Heading(detector.FromAngle));
            obj.Tag = GameTags.Obstacle;
            obj.Layer = GameLayers.Detector;
            var turn = obj.AddComponent<RotationTransition>();
            turn.FromAngle = detector.FromAngle;
            turn.ToAngle = detector.ToAngle;
            turn.Period = detector.Period;
            Vision(obj, detector.Vision);
            Sfx.AddLoop(obj, "scan", ScanVolume, on: true);
            DetectorHead(world, obj);
        }

        private void SlidingDetector(SlidingDetectorDefinition detector, int i)
        {
            var length = FloorPoint.Distance(detector.From, detector.To);
            // The rail hangs under the root beside the scanner, not as its parent or child,
            // because it is static and the scanner moves.
            var rail = Make(Numbered("Rail", i), position: FloorPoint.Lerp(detector.From, detector.To, 0.5f).At(),
                rotation: Heading(HeadingOf(detector.From, detector.To)));
            // Longer than the travel by 0.3, so the rail shows 0.15 beyond each end where the
            // scanner turns back.
            Mesh(rail, MeshShape.Box, new Vector3(0.16f, 0.03f, length + 0.3f), Lit(Palette.Rail), new Vector3(0, 0.015f, 0)).Static = true;

            // Facing is separate from the rail's direction, so a scanner can look across its track
            // as well as along it.
            var obj = Make(Numbered("Scanner", i), position: detector.From.At(), rotation: Heading(detector.Facing));
            obj.Tag = GameTags.Obstacle;
            obj.Layer = GameLayers.Detector2;
            var slide = obj.AddComponent<MovementTransition>();
            slide.From = detector.From.At();
            slide.To = detector.To.At();
            slide.Period = detector.Period;
            Vision(obj, detector.Vision);
            Sfx.AddLoop(obj, "scan", ScanVolume, on: true);
            DetectorHead(world, obj);
        }

        private void Lasers()
        {
            // The first pass makes the lasers and the second links them, since a link may name a
            // laser further down the list.
            var made = new Dictionary<string, (GameObject Root, Laser Laser)>(StringComparer.Ordinal);
            for (var i = 0; i < level.Lasers.Count; i++)
            {
                var def = level.Lasers[i];
                made[def.Id] = Laser(def);
            }

            foreach (var def in level.Lasers)
            {
                // Missing links are passed as null. An id that no laser has makes the lookup
                // throw, so a mistyped link fails while the level is built.
                made[def.Id].Laser.Link(def.Links.Count > 0 ? made[def.Links[0]].Root : null, def.Links.Count > 1 ? made[def.Links[1]].Root : null);
            }

            // A hack freezes linked lasers as they are: a cable on the floor shows which go together,
            // once per pair however the files list the link.
            var cabled = new HashSet<(string, string)>();
            // ToDictionary throws on a repeated id, so the ids must be unique within a level.
            var byId = level.Lasers.ToDictionary(static l => l.Id, StringComparer.Ordinal);
            foreach (var def in level.Lasers)
            {
                foreach (var other in def.Links)
                {
                    // Sorting the two ids gives both directions the same key: A listing B and B
                    // listing A each yield (A, B), and Add returns false the second time.
                    var pair = string.CompareOrdinal(def.Id, other) < 0 ? (def.Id, other) : (other, def.Id);
                    if (cabled.Add(pair))
                    {
                        Cable(byId[pair.Item1], byId[pair.Item2]);
                    }
                }
            }
        }

        // From the nearer post of one laser to the nearer post of the other.
        private void Cable(LaserDefinition a, LaserDefinition b)
        {
            // Compares the four pairings of ends and keeps the shortest. For lasers from (0, 0) to
            // (4, 0) and from (6, 0) to (10, 0) that is the first one's To and the second one's
            // From, 2 apart.
            var ends = (from p in new[] { a.From, a.To }
                        from q in new[] { b.From, b.To }
                        orderby FloorPoint.Distance(p, q)
                        select (p, q)).First();
            var obj = Make($"Cable {a.Id} {b.Id}");
            var line = obj.AddComponent<LineRenderer>();
            line.Width = CableWidth;
            line.Material = Unlit(colours.LaserCable);
            // Lifted 0.01 so the cable is not lost in the floor's surface.
            line.SetPositions([ends.p.At(0.01f), ends.q.At(0.01f)]);
        }

        /// <summary>
        /// Stands at the middle of the span with +z along it, so posts and beams can be placed by
        /// simple local offsets. Returns the object for other lasers to link to and the component
        /// that does the linking.
        /// </summary>
        private (GameObject Root, Laser Laser) Laser(LaserDefinition def)
        {
            var span = FloorPoint.Distance(def.From, def.To);
            var rotation = Heading(HeadingOf(def.From, def.To));
            var obj = Make("Laser " + def.Id, position: FloorPoint.Lerp(def.From, def.To, 0.5f).At(), rotation: rotation);
            obj.Tag = GameTags.Obstacle;
            obj.Layer = GameLayers.Laser;

            // A thin solid plate under posts and span; a Hack tap also finds the laser by its posts and live beams.
            const float post = 0.3f;
            // The posts are centred on the ends of the span, so the plate needs half a post more
            // at each end: a span of 4 gives 4.3. Being only 0.04 high, it stays beneath the
            // prisoner's body, which begins at 0.05.
            Box(obj, new Vector3(0.5f, 0.04f, span + post), new Vector3(0, 0.02f, 0));
            Mesh(obj, MeshShape.Box, new Vector3(0.5f, 0.01f, span), SeeThrough(colours.LaserPlate), new Vector3(0, 0.006f, 0));

            foreach (var (end, name) in new[] { (-span / 2, "Post A"), (span / 2, "Post B") })
            {
                var p = Make(name, obj.Transform, obj.Transform.TransformPoint(new Vector3(0, 0, end)), rotation);
                // Hazard stripes on the emitters, whatever the colours.
                Mesh(p, MeshShape.Box, new Vector3(post, 1.2f, post), Lit(Palette.HazardStripes, "stripes"), new Vector3(0, 0.6f, 0)).Static = true;
                TapTarget(p, new Vector3(post, 1.2f, post), new Vector3(0, 0.6f, 0));
                var cap = Make("Cap", p.Transform, p.Transform.Position, rotation);
                Mesh(cap, MeshShape.Box, new Vector3(post + 0.04f, 0.08f, post + 0.04f), Unlit(colours.LaserBeam, "stripes"), new Vector3(0, 1.22f, 0));
            }

            var laser = obj.AddComponent<Laser>();
            // Created silent and handed to the laser, which holds the loop from here on.
            laser.Hum = Sfx.AddLoop(obj, "laser-hum", 0.5f, on: false);
            // Any count other than 1 or 2 gives three heights, so there is at least one beam and
            // at most the three that Bind takes.
            var heights = BeamHeights(def.Beams);
            // The beams run between the inner faces of the posts: a span of 4 leaves 3.7. The span
            // has to be longer than a post for this to be positive.
            var beamLength = span - post;
            var beams = new GameObject[heights.Length];
            for (var b = 0; b < heights.Length; b++)
            {
                // The beam's own y axis runs along the span.
                var beam = Make("Beam " + (b + 1).ToString(CultureInfo.InvariantCulture), obj.Transform,
                    obj.Transform.TransformPoint(new Vector3(0, heights[b], 0)),
                    rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                beam.Layer = Layers.IgnoreRaycast;
                Mesh(beam, MeshShape.Capsule, new Vector3(2 * BeamRadius, beamLength, 2 * BeamRadius), Unlit(colours.LaserBeam));
                // Same radius, length and axis as the drawn capsule, so the beam catches where it
                // is seen.
                var volume = beam.AddComponent<CapsuleCollider>();
                volume.IsTrigger = true;
                volume.Radius = BeamRadius;
                volume.Height = beamLength;
                volume.Direction = CapsuleAxis.Y;
                beams[b] = beam;
            }

            // The second and third beams are null when the laser has fewer.
            laser.Bind(beams[0], beams.Length > 1 ? beams[1] : null, beams.Length > 2 ? beams[2] : null);
            return (obj, laser);
        }

        private void Coin(CoinDefinition coin, int i)
        {
            var obj = Make(Numbered("Coin", i), position: coin.At.At());
            obj.Tag = GameTags.Coin;
            // A route drawn across a coin must reach the floor beneath it.
            obj.Layer = Layers.IgnoreRaycast;
            var pickup = obj.AddComponent<SphereCollider>();
            pickup.IsTrigger = true;
            pickup.Radius = CoinRadius;
            pickup.Center = new Vector3(0, CoinHeight, 0);

            // Only the look spins: the pickup sphere stays put, so physics never sees the coin move.
            var spin = Make("Spin", obj.Transform, coin.At.At());
            spin.AddComponent<CoinRotate>();

            // Tipped towards the camera so the face reads from above and the spin shows.
            var face = Make("Face", spin.Transform, coin.At.At(CoinHeight), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
            Mesh(face, MeshShape.Cylinder, new Vector3(0.46f, 0.07f, 0.46f), Lit(Palette.Coin));
        }

        private void Prop(PropDefinition prop, int i)
        {
            // Each kind builds its own parts below. The origin is on the floor, colliders and
            // meshes are raised by half their height, and a kind without a case makes nothing.
            var rotation = Heading(prop.Yaw);
            switch (prop.Kind)
            {
                case PropKind.Crate:
                    {
                        var obj = Make(Numbered("Crate", i), position: prop.At.At(), rotation: rotation);
                        Solid(obj, new Vector3(0.9f, 0.9f, 0.9f));
                        Mesh(obj, MeshShape.Box, new Vector3(0.9f, 0.9f, 0.9f), Lit(Palette.CrateWoods[0], "stripes"), new Vector3(0, 0.45f, 0));
                        // The mesh begins with the first colour and the same texture, so the crate
                        // looks like one of its choices before any change is made.
                        Choices(obj, Palette.CrateWoods, "stripes");
                        Still(obj);
                        break;
                    }

                case PropKind.Bench:
                    {
                        var obj = Make(Numbered("Bench", i), position: prop.At.At(), rotation: rotation);
                        Solid(obj, new Vector3(1.6f, 0.5f, 0.5f));
                        // The seat spans 0.36 to 0.48 in height, so the legs, 0.36 high, end at
                        // its underside. The table's top and trestles meet the same way at 0.67.
                        Mesh(obj, MeshShape.Box, new Vector3(1.6f, 0.12f, 0.5f), Lit(Palette.BenchPaints[0]), new Vector3(0, 0.42f, 0));
                        Choices(obj, Palette.BenchPaints, "");
                        foreach (var x in new[] { -0.65f, 0.65f })
                        {
                            var leg = Make("Leg", obj.Transform, obj.Transform.TransformPoint(new Vector3(x, 0, 0)), rotation);
                            Mesh(leg, MeshShape.Box, new Vector3(0.1f, 0.36f, 0.42f), Lit(Palette.DetectorBody), new Vector3(0, 0.18f, 0));
                        }

                        // Comes last because it marks only the meshes that exist by now; legs
                        // added later would be left out.
                        Still(obj);
                        break;
                    }

                case PropKind.Plant:
                    {
                        var obj = Make(Numbered("Plant", i), position: prop.At.At(), rotation: rotation);
                        // A plant gets no collider, so it is scenery only and stops neither a
                        // route nor a walker.
                        Mesh(obj, MeshShape.Cylinder, new Vector3(0.45f, 0.4f, 0.45f), Lit(Palette.Pot), new Vector3(0, 0.2f, 0));
                        var leaves = Make("Leaves", obj.Transform, prop.At.At(), rotation);
                        Mesh(leaves, MeshShape.Sphere, new Vector3(0.8f, 0.75f, 0.8f), Lit(Palette.Leaves[0]), new Vector3(0, 0.72f, 0));
                        Choices(leaves, Palette.Leaves, "");
                        Still(obj);
                        break;
                    }

                case PropKind.Camera:
                    {
                        var obj = Make(Numbered("Security Camera", i), position: prop.At.At(), rotation: rotation);
                        // The head follows the cell; only the pole stands still.
                        Mesh(obj, MeshShape.Cylinder, new Vector3(0.12f, 1.7f, 0.12f), Lit(Palette.DetectorBody), new Vector3(0, 0.85f, 0)).Static = true;
                        // Still is not used for the camera because it would mark the turning head
                        // static as well. The lens is the head's child and turns with it.
                        var head = Make("Head", obj.Transform, prop.At.At(1.75f), rotation);
                        Mesh(head, MeshShape.Box, new Vector3(0.26f, 0.22f, 0.5f), Lit(Palette.CameraBody));
                        var lens = Make("Lens", head.Transform, head.Transform.TransformPoint(new Vector3(0, 0, 0.27f)), rotation);
                        Mesh(lens, MeshShape.Sphere, new Vector3(0.14f, 0.14f, 0.06f), Unlit(Palette.DetectorLens));
                        head.AddComponent<LookAtOther>();
                        break;
                    }

                case PropKind.Table:
                    {
                        // A canteen table: a long top on two trestles.
                        var obj = Make(Numbered("Table", i), position: prop.At.At(), rotation: rotation);
                        Solid(obj, new Vector3(2.0f, 0.75f, 0.9f));
                        Mesh(obj, MeshShape.Box, new Vector3(2.0f, 0.08f, 0.9f), Lit(Palette.TableTop), new Vector3(0, 0.71f, 0));
                        foreach (var x in new[] { -0.8f, 0.8f })
                        {
                            var leg = Make("Trestle", obj.Transform, obj.Transform.TransformPoint(new Vector3(x, 0, 0)), rotation);
                            Mesh(leg, MeshShape.Box, new Vector3(0.08f, 0.67f, 0.7f), Lit(Palette.Steel), new Vector3(0, 0.335f, 0));
                        }

                        Still(obj);
                        break;
                    }

                case PropKind.Hoop:
                    {
                        // A yard basket on a pole; the board faces the heading. Only the pole is solid.
                        var obj = Make(Numbered("Hoop", i), position: prop.At.At(), rotation: rotation);
                        // The board's lower edge is at 1.45, above the prisoners' tops at 1.35, so
                        // a collider for the pole is enough.
                        Solid(obj, new Vector3(0.25f, 1.6f, 0.25f));
                        Mesh(obj, MeshShape.Cylinder, new Vector3(0.14f, 1.6f, 0.14f), Lit(Palette.Steel), new Vector3(0, 0.8f, 0));
                        var board = Make("Board", obj.Transform, obj.Transform.TransformPoint(new Vector3(0, 0, 0.12f)), rotation);
                        Mesh(board, MeshShape.Box, new Vector3(0.9f, 0.6f, 0.06f), Lit(Palette.HoopBoard), new Vector3(0, 1.75f, 0));
                        var ring = Make("Ring", obj.Transform, obj.Transform.TransformPoint(new Vector3(0, 0, 0.42f)), rotation);
                        Mesh(ring, MeshShape.Cylinder, new Vector3(0.46f, 0.04f, 0.46f), Lit(Palette.HoopRing), new Vector3(0, 1.55f, 0));
                        Still(obj);
                        break;
                    }

                case PropKind.Basket:
                    {
                        // A laundry crate with the wash heaped in it.
                        var obj = Make(Numbered("Laundry Basket", i), position: prop.At.At(), rotation: rotation);
                        Solid(obj, new Vector3(0.8f, 0.6f, 0.6f));
                        Mesh(obj, MeshShape.Box, new Vector3(0.8f, 0.5f, 0.6f), Lit(Palette.BasketPlastics[0], "stripes"), new Vector3(0, 0.25f, 0));
                        Choices(obj, Palette.BasketPlastics, "stripes");
                        var wash = Make("Wash", obj.Transform, prop.At.At(), rotation);
                        Mesh(wash, MeshShape.Sphere, new Vector3(0.7f, 0.3f, 0.5f), Lit(Palette.Laundry), new Vector3(0, 0.52f, 0));
                        Still(obj);
                        break;
                    }

                case PropKind.Washer:
                    {
                        // A washing machine, its round door to the heading.
                        var obj = Make(Numbered("Washer", i), position: prop.At.At(), rotation: rotation);
                        Solid(obj, new Vector3(0.8f, 0.85f, 0.8f));
                        Mesh(obj, MeshShape.Box, new Vector3(0.8f, 0.85f, 0.8f), Lit(Palette.WasherBody), new Vector3(0, 0.425f, 0));
                        // A cylinder stands along y, so a quarter turn about x lays it facing +z.
                        // Its centre is on the front face at 0.4, and half its thickness shows.
                        var door = Make("Door", obj.Transform, obj.Transform.TransformPoint(new Vector3(0, 0.45f, 0.4f)),
                            rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                        Mesh(door, MeshShape.Cylinder, new Vector3(0.5f, 0.04f, 0.5f), Lit(Palette.WasherDoor));
                        Still(obj);
                        break;
                    }

                case PropKind.Desk:
                    {
                        // The warden's desk, with his papers.
                        var obj = Make(Numbered("Desk", i), position: prop.At.At(), rotation: rotation);
                        Solid(obj, new Vector3(1.8f, 0.75f, 0.9f));
                        Mesh(obj, MeshShape.Box, new Vector3(1.8f, 0.75f, 0.9f), Lit(Palette.DeskWood), new Vector3(0, 0.375f, 0));
                        var papers = Make("Papers", obj.Transform, obj.Transform.TransformPoint(new Vector3(-0.35f, 0, 0)), rotation);
                        // The papers are 0.03 thick and centred at 0.765, so they lie on the
                        // desk's top at 0.75. The lamp's foot comes to the same height.
                        Mesh(papers, MeshShape.Box, new Vector3(0.5f, 0.03f, 0.36f), Lit(Palette.Paper), new Vector3(0, 0.765f, 0));
                        var lamp = Make("Lamp", obj.Transform, obj.Transform.TransformPoint(new Vector3(0.6f, 0, 0.15f)), rotation);
                        Mesh(lamp, MeshShape.Cone, new Vector3(0.3f, 0.3f, 0.3f), Lit(Palette.ButtonGo), new Vector3(0, 0.9f, 0));
                        Still(obj);
                        break;
                    }

                case PropKind.Line:
                    {
                        // A painted line must have an end point: a null To throws here. The other
                        // kinds do not read it.
                        var to = prop.To!.Value;
                        // Made without a position, because the line's two ends are given directly
                        // as points on the floor.
                        var obj = Make(Numbered("Painted Line", i));
                        var line = obj.AddComponent<LineRenderer>();
                        line.Width = 0.12f;
                        line.Material = Unlit(Palette.PaintedLine, "dashes");
                        line.SetPositions([prop.At.At(0.012f), to.At(0.012f)]);
                        var maker = obj.AddComponent<LineMaker>();
                        // The line's run across the floor as x and z: from (1, 2) to (4, 6) gives
                        // (3, 4).
                        maker.Bind(new Vector2(to.X - prop.At.X, to.Z - prop.At.Z));
                        break;
                    }
            }
        }

        // Every mesh of a prop that neither moves nor changes: merged with its material's others.
        private static void Still(GameObject obj)
        {
            // Gathers the meshes of the prop and its children, inactive ones included, so it must
            // be called after all parts are made.
            var meshes = new List<MeshRenderer>();
            obj.GetComponentsInChildren(meshes, includeInactive: true);
            foreach (var mesh in meshes)
            {
                mesh.Static = true;
            }
        }

        // A hazard's drawn part that a Hack tap can pick; the route's ray passes through it and it catches nobody.
        private static void TapTarget(GameObject part, Vector3 size, Vector3 center)
        {
            // Overwrites the layer, so it is meant for a part with an object of its own. Used on a
            // hazard's root, it would replace the layer that tells lasers and detectors apart.
            part.Layer = Layers.IgnoreRaycast;
            Box(part, size, center, trigger: true);
        }

        private static void Solid(GameObject obj, Vector3 size)
        {
            // Shares the walls' tag and layer, so whatever goes by those treats a solid prop like
            // a wall.
            obj.Tag = GameTags.Wall;
            obj.Layer = GameLayers.Wall;
            Box(obj, size, new Vector3(0, size.Y / 2, 0));
        }

        private static void Choices(GameObject obj, Color[] colors, string texture)
        {
            var change = obj.AddComponent<ChangeMaterial>();
            // One material per colour, all with the texture given, so a change of choice alters
            // only the colour. The sequence is lazy: the materials are made when it is enumerated.
            change.Bind(colors.Select(c => Lit(c, texture)));
        }

        private void Prisoners()
        {
            var group = Make(GroupName);
            // One template of the burst, shared by all the prisoners' sensors.
            var blast = new Prefab("Blast", static b =>
            {
                var burst = b.AddComponent<ParticleBurst>();
                burst.Count = 40;
                burst.Speed = 3.5f;
                burst.Lifetime = 0.9f;
                burst.Size = 0.18f;
                burst.StartColor = Palette.Spark;
                burst.EndColor = Palette.SparkEnd;
            });

            var facing = Heading(level.Prisoners.Facing);
            for (var i = 0; i < level.Prisoners.Positions.Count; i++)
            {
                var at = level.Prisoners.Positions[i].At();
                var prisoner = Make(Numbered("Prisoner", i), group.Transform, at, facing);
                prisoner.Tag = GameTags.Prisoner;

                // A touch on the cell must reach the cell floor, not the people standing on it.
                prisoner.Layer = Layers.IgnoreRaycast;

                var follower = prisoner.AddComponent<WaypointFollower>();
                follower.Speed = level.Prisoners.Speed;
                follower.Mode = LoopMode.Once;
                follower.MoveToPath = true;
                follower.FaceDirection = true;
                follower.TurnSpeedDegrees = 720f;
                // He has no path yet and must not start by himself; he stands in the cell until a
                // path is given to him.
                follower.PlayOnStart = false;

                var sensor = prisoner.AddComponent<parked>();
                sensor.Bind(level.Prisoners.NecessaryTime, blast);
                prisoner.AddComponent<Boosters>().Catalog = catalog;

                var body = prisoner.AddComponent<CapsuleCollider>();
                body.Radius = PrisonerRadius;
                body.Height = PrisonerHeight;
                body.Center = new Vector3(0, PrisonerLift + (PrisonerHeight / 2), 0);
                // Kinematic, so the follower moves him along his path and forces do not.
                prisoner.AddComponent<Rigidbody>().IsKinematic = true;

                // Above the finish zones' and laser plates' tops, so only the body counts there; hazards
                // catch on the body only, so this sphere serves the coins alone.
                var pickup = prisoner.AddComponent<SphereCollider>();
                pickup.IsTrigger = true;
                pickup.Radius = PickupRadius;
                pickup.Center = new Vector3(0, PickupHeight, 0);

                // The model placed in the level; the group dresses it in the chosen character.
                CharacterLooks.Figure(Make(ConnectSkin.ModelName, prisoner.Transform, at, facing), FigureLooks.Prisoner, PrisonerHeight);
            }

            // Added after the loop, when every prisoner is already a child of the group and can be
            // found there.
            group.AddComponent<PrisonerControl>();
            // The models take the same height as the figure placed above, so a chosen character
            // fits the same body capsule.
            group.AddComponent<ConnectSkin>().skins = CharacterLooks.Models(catalog, PrisonerHeight);
        }
    }
}
