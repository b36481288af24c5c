/// <summary>
/// The bridge to the finish island: a plank bridge with rails once bought; before that two posts with a slack
/// rope and the deck's outline, a pad with its price, and a waypoint marker.
/// </summary>
internal static class BridgeBuilder
{
    public static readonly Color MarkerGold = new(1f, 0.8f, 0.3f);

    public sealed class Parts
    {
        public BridgeHandler handler;
        /// <summary>
        /// World-space x,z corners, independent of whether the built or the unbuilt half is
        /// showing.
        /// </summary>
        public Vector2[] deck;
    }

    /// <summary>The deck's walkable outline (world x,z), a metre onto each shore.</summary>
    public static Vector2[] Deck(LevelTemplate.BridgeSpec entry)
    {
        var along = entry.To - entry.From;
        float length = along.Length();
        // Ends that nearly coincide would divide by zero, so the direction falls back to +Z.
        var dir = length > 1e-4f ? along / length : Vector3.UnitZ;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        var mid = (entry.From + entry.To) * 0.5f;
        // Yaw turns +Z towards +X, while a plane angle over (x, z) turns the other way, hence the
        // minus. A bridge from z 0 to z 10 has yaw 0 and gets an outline from z -1.2 to 11.2.
        return NavMeshBuilder.Rectangle(new Vector2(mid.X, mid.Z), new Vector2(entry.Width, length + Overlap * 2f), -yaw * Mathf.Deg2Rad);
    }

    // The deck reaches a metre onto each shore so the walkable ground joins up.
    private const float Overlap = 1.2f;

    /// <summary>
    /// The root sits midway between the shores with its local Z along the bridge, so the pieces
    /// below need only local offsets. Length and yaw are worked out as in Deck; change both
    /// together, or the visible bridge and its outline drift apart.
    /// </summary>
    public static Parts Build(LevelTemplate.BridgeSpec entry, Transform parent, WorldLook look)
    {
        var root = new GameObject("Bridge");
        root.transform.SetParent(parent, false);
        var from = entry.From;
        var to = entry.To;
        var along = to - from;
        float length = along.Length();
        var dir = length > 1e-4f ? along / length : Vector3.UnitZ;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float deckLength = length + Overlap * 2f;
        var mid = (from + to) * 0.5f;
        root.transform.position = mid;
        root.transform.rotation = QuaternionEx.Euler(0f, yaw, 0f);

        var enabled = new GameObject("Bridge Built");
        enabled.transform.SetParent(root.transform, false);
        // For a deck of 12.4 this gives 17 planks spaced about 0.73 apart; each fills 90% of its
        // share, which leaves the gaps. Very short decks still get four.
        int planks = Math.Max(4, (int)(deckLength / 0.7f));
        for (int i = 0; i < planks; i++)
        {
            float z = -deckLength / 2f + (i + 0.5f) * deckLength / planks;
            var m = i % 2 == 0 ? look.Wood : look.WoodDark;
            ScenePieces.Prop("Plank", Meshes.Box, m, new Vector3(0f, 0.02f, z), new Vector3(entry.Width, 0.12f, deckLength / planks * 0.9f), true, enabled.transform);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // The offset of 0.1 puts the rail's inner edge 0.03 outside the deck, so it takes no
            // walking width.
            float x = side * (entry.Width / 2f + 0.1f);
            ScenePieces.Prop("Rail", Meshes.Box, look.WoodDark, new Vector3(x, 0.85f, 0f), new Vector3(0.14f, 0.12f, deckLength), true, enabled.transform);
            // Posts stand on both ends of the rail: a deck of 12.4 gets 5, spaced 3.1 apart. The
            // minimum of two also keeps the division by posts - 1 from hitting zero.
            int posts = Math.Max(2, (int)(deckLength / 2.5f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float z = -deckLength / 2f + i * deckLength / (posts - 1);
                ScenePieces.Prop("Post", Meshes.LowPolyCylinder(6), look.WoodDark, new Vector3(x, 0.45f, z), new Vector3(0.18f, 0.9f, 0.18f), true, enabled.transform);
            }
        }
        // This outline is centred and unrotated because it hangs under the turned root, unlike the
        // world-space one from Deck.
        enabled.AddComponent<NavMeshModifier>().outline = NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(entry.Width, deckLength));
        // The bridge starts unbuilt: this half is hidden while the other stays active.
        enabled.SetActive(false);

        var disabled = new GameObject("Bridge Unbuilt");
        disabled.transform.SetParent(root.transform, false);
        // Local -Z is the From shore. With a length of 10 the near posts stand at -5.3, just
        // behind the edge, and the far ones at 5.3; the rope closes only the near end.
        float near = -length / 2f - 0.3f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (entry.Width / 2f + 0.1f);
            ScenePieces.Prop("Post", Meshes.LowPolyCylinder(6), look.WoodDark, new Vector3(x, 0.6f, near), new Vector3(0.24f, 1.2f, 0.24f), true, disabled.transform);
            ScenePieces.Prop("Far Post", Meshes.LowPolyCylinder(6), look.WoodDark, new Vector3(x, 0.6f, length / 2f + 0.3f), new Vector3(0.24f, 1.2f, 0.24f), true, disabled.transform);
        }
        ScenePieces.Prop("Rope", Meshes.Box, look.Rope, new Vector3(0f, 0.9f, near), new Vector3(entry.Width + 0.2f, 0.06f, 0.06f), false, disabled.transform);
        // It uses the bare length, without the overlap, so it marks just the gap to be bridged.
        ScenePieces.Prop("Outline", Meshes.Box, look.Ghost, new Vector3(0f, -0.05f, 0f), new Vector3(entry.Width, 0.06f, length), false, disabled.transform);

        var handler = root.AddComponent<BridgeHandler>();
        handler.enabledObj = enabled;
        handler.disabledObj = disabled;
        handler.price = entry.Price;

        // The pad hangs under the parent, not the bridge root, so the bridge's yaw does not turn
        // it. Pad and handler refer to each other, so both must exist before the links below are
        // made.
        var pad = PadBuilder.Build("Bridge Pad", parent, entry.Pad, WorldLook.BridgeFill, "", withCoin: true, look);
        pad.pad.isBridge = true;
        pad.pad.bridgeHandler = handler;
        handler.priceText = pad.label;

        handler.waypoint = PadBuilder.Marker(root, pad.root.transform, Sprite.Icon(SpriteIcon.Lock), MarkerGold);

        return new Parts { handler = handler, deck = Deck(entry) };
    }
}
