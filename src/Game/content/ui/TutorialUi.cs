/// <summary>
/// The first-run tutorial's interface: the hint cards over the game panel, the pointing hands on the merge screen,
/// and the tutorial manager that shows and hides them. The pieces in the level (the blocker, the cube over the
/// pad, the weapon stand) are joined when the level is placed.
/// </summary>
internal static class TutorialUi
{
    public const string ObjectName = "Tutorial";
    private static readonly Color CardColor = new(0.08f, 0.1f, 0.18f, 0.82f);
    private static readonly Color Warm = new(1f, 0.86f, 0.45f);
    private static readonly Color Alarm = new(1f, 0.55f, 0.45f);

    /// <summary>Below the top bar, the oxygen meter and an off-screen marker's arrow under them.</summary>
    private static readonly Vector2 HintPlace = new(0, -GameUi.TopBarDepth - 150);

    public static TutorialManager Build(Transform root)
    {
        var tutorial = new GameObject(ObjectName).AddComponent<TutorialManager>();
        var world = tutorial.gameObject.AddComponent<TutorialWorldHints>();
        world.tutorial = tutorial;
        // On screen between the hint card and the health bar of a robot on the pad, covering neither.
        world.cubeHeight = 3.7f;
        world.cubeSize = 0.8f;
        world.padHalfWidth = PadBuilder.Side / 2f;
        world.cubeMaterial = new Material(ShaderKind.Lit, new Color(1f, 0.82f, 0.25f))
        {
            name = "Tutorial Cube",
        };
        world.cubeMaterial.SetColor(Material.EmissionColorId, new Color(0.45f, 0.32f, 0.04f));
        var game = root.Find("Game Panel");
        if (game != null)
        {
            var hints = UiKit.FullScreen("Tutorial Hints", game);
            tutorial.dragTutorial = DragHint(hints.transform);
            tutorial.expandTutorial = Card("Expand Hint", hints.transform, "STAND ON THE GLOWING PAD\nTO GROW YOUR BUBBLE", Warm, HintPlace);
            tutorial.expandHand = Hand("Expand Hand", hints.transform, 120f);
            tutorial.oxygenTutorial1 = Card("Oxygen Hint", hints.transform, "STEP OUT OF THE BUBBLE TO HUNT.\nOUTSIDE, YOUR OXYGEN RUNS DOWN", Warm, HintPlace);
            tutorial.oxygenTutorial2 = Card("Oxygen Warning", hints.transform, "WATCH YOUR OXYGEN!\nGET BACK INTO A BUBBLE IN TIME", Alarm, HintPlace);
            tutorial.mergeTutorial = Card("Merge Hint", hints.transform, "THE WEAPON STAND IS OPEN!\nSTEP ON ITS PAD TO MERGE", Warm, HintPlace);
        }
        var screen = root.Find(MergeScreenClose.ScreenName);
        var screenHints = screen?.Find("Hints");
        if (screenHints != null) MergeHands(tutorial, screen, screenHints);
        return tutorial;
    }

    /// <summary>The move step: a hand drags over the joystick's place under a caption.</summary>
    private static GameObject DragHint(Transform parent)
    {
        var hint = UiKit.FullScreen("Drag Hint", parent);
        var from = Marker("Drag From", hint.transform, new Vector2(-120, -300));
        var to = Marker("Drag To", hint.transform, new Vector2(120, -300));
        var hand = Hand("Drag Hand", hint.transform, 130f);
        var pointer = hand.GetComponent<HintPointer>();
        pointer.target = from;
        pointer.dragTo = to;
        pointer.period = 1.4f;
        hand.SetActive(true);
        Card("Drag Caption", hint.transform, "DRAG ANYWHERE TO MOVE\n(OR USE WASD)", UiKit.Cream, new Vector2(0, -480), anchor: UiKit.Center).SetActive(true);
        hint.SetActive(false);
        return hint;
    }

    private static void MergeHands(TutorialManager tutorial, Transform screen, Transform hints)
    {
        var board = screen.Find("Board");
        var buy = board?.Find("Buy Button") as RectTransform;
        var close = board?.Find("Close Button") as RectTransform;
        var slot = board?.Find("Slots/Slot 1") as RectTransform;
        var hand = board?.Find("Slots/Weapon Slot") as RectTransform;

        var buyHand = Hand("Merge Hand", hints, 120f);
        var buyPointer = buyHand.GetComponent<HintPointer>();
        buyPointer.target = buy;
        buyPointer.screenOffset = new Vector2(150f, -10f); // beside the price, not over it
        Caption(buyHand.transform, "BUY A WEAPON", new Vector2(-150f, 250f));
        // On the merge screen the hand takes over from the hint that led there.
        buyHand.AddComponent<HideOnShow>().others.Add(tutorial.mergeTutorial);
        tutorial.mergeTutorialHand = buyHand;

        var dragHand = Hand("Merge Hand 2", hints, 120f);
        var drag = dragHand.GetComponent<HintPointer>();
        drag.target = slot;
        drag.dragTo = hand;
        drag.period = 1.6f;
        Caption(dragHand.transform, "DRAG ONTO THE SAME WEAPON TO MERGE", new Vector2(160f, -40f));
        dragHand.AddComponent<HideOnShow>().others.Add(buyHand);
        tutorial.mergeTutorialHand2 = dragHand;

        var exit = Hand("Merge Exit Hint", hints, 110f);
        exit.GetComponent<HintPointer>().target = close;
        Caption(exit.transform, "ALL SET! CLOSE TO FIGHT", new Vector2(-170f, 240f));
        exit.AddComponent<HideOnShow>().others.AddRange(new[] { buyHand, dragHand });
        tutorial.mergeTutorialExit = exit;

        // The buy button is the merge screen's control that brings the second hand.
        buy?.GetComponent<ButtonClick>()?.onClick.AddListener(() => TutorialManager.instance?.MergeTutorial3());
    }

    /// <summary>A hint card: a rounded plate with its text, popping in when shown; hidden until the tutorial shows it.</summary>
    private static GameObject Card(string name, Transform parent, string text, Color color, Vector2 pos, Vector2? anchor = null)
    {
        var a = anchor ?? UiKit.Top;
        var card = UiKit.Box(name, parent, CardColor, a, pos, new Vector2(620, 130), 36f);
        card.raycastTarget = false;
        var label = UiKit.Label("Text", card.transform, text, 34, color, UiKit.Center, Vector2.Zero, new Vector2(580, 112), style: TextType.t3);
        // Every card's text has its own line breaks: a long line shrinks the type rather than wrapping a word alone.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        UiEffects.Pop(card.gameObject);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>A pointing hand with a soft dark edge; its pivot is the fingertip.</summary>
    private static GameObject Hand(string name, Transform parent, float size)
    {
        var rt = UiKit.Rect(name, parent);
        rt.Set(UiKit.Center, UiKit.Center, Vector2.Zero, new Vector2(size, size), new Vector2(0.41f, 0.92f));
        var edge = UiKit.Image("Edge", rt, Sprite.Icon(SpriteIcon.Hand), new Color(0.05f, 0.05f, 0.1f, 0.75f), UiKit.Center, new Vector2(3f, -4f), new Vector2(size * 1.08f, size * 1.08f));
        edge.raycastTarget = false;
        var face = UiKit.Image("Face", rt, Sprite.Icon(SpriteIcon.Hand), Color.white, UiKit.Center, Vector2.Zero, new Vector2(size, size));
        face.raycastTarget = false;
        rt.gameObject.AddComponent<HintPointer>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>A short caption under a hand, moving with it.</summary>
    private static void Caption(Transform hand, string text, Vector2 offset)
    {
        var plate = UiKit.Box("Caption", hand, CardColor, UiKit.Bottom, offset, new Vector2(420, 64), 30f);
        plate.raycastTarget = false;
        UiKit.Label("Text", plate.transform, text, 28, Warm, UiKit.Center, Vector2.Zero, new Vector2(400, 56), style: TextType.t3);
    }

    private static RectTransform Marker(string name, Transform parent, Vector2 pos)
    {
        var rt = UiKit.Rect(name, parent);
        rt.Set(UiKit.Center, UiKit.Center, pos, new Vector2(2, 2));
        return rt;
    }
}
