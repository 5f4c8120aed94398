#!/usr/bin/env python3
"""Writes the components room's prefabs into content/Prefabs/Components/: one page a group of components, each
component on a station of its own (a card with a caption, the component placed and set, and the buttons that set
it off). The room's script (content/Lua/Game/Components.lua.txt) opens a page, writes the captions in the
player's language and wires what the script surface reaches; the rest runs by itself or through the buttons'
wired calls.

Plain Python, no packages. Run from the repository root: python3 tools/make_components_room.py
"""
import json
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Prefabs", "Components")

INK, SOFT, WHITE, CARD = "#2A2540", "#6B6685", "#FFFFFF", "#FFFFFFEB"
PINK, VIOLET, TEAL, GOLD, LINE = "#FF5A7A", "#7361F2", "#2EAD9E", "#FAA82E", "#E6E1F5"
ROUND, ROUND16, CIRCLE = "Textures/ui/round32.png", "Textures/ui/round16.png", "Textures/ui/circle.png"


class Page:
    """One prefab: a root filling the room's page area, stations stacked top to bottom."""

    def __init__(self, name, rows):
        self.name, self.rows, self.objects, self.next = name, rows, [], 2
        self.add(1, name, None, rect(0, 0, 1, 1))

    def add(self, oid, name, parent, *components, active=True):
        o = {"id": oid, "name": name}
        if parent is not None:
            o["parent"] = parent
        if not active:
            o["active"] = False
        o["components"] = [c for c in components if c]
        self.objects.append(o)
        return oid

    def new(self, name, parent, *components, active=True):
        oid = self.next
        self.next += 1
        return self.add(oid, name, parent, *components, active=active)

    def station(self, name, row, span=1):
        """A card for one component: rows share the page's height; the caption sits at its top."""
        top, bottom = 1 - row / self.rows, 1 - (row + span) / self.rows
        s = self.new(name, 1, rect(0, bottom, 1, top, 24, 10, 24, 10), image(CARD, ROUND, sliced=True))
        self.new("Caption", s, rect(0, 1, 1, 1, 28, -62, 28, 8), text("", 30, SOFT, "MiddleLeft", bold=True))
        return s

    def write(self):
        path = os.path.join(OUT, self.name + ".prefab")
        lines = ",\n".join("    " + json.dumps(o, ensure_ascii=False) for o in self.objects)
        with open(path, "w", encoding="utf-8") as f:
            f.write(f"// The components room: the {self.name} page (made by tools/make_components_room.py).\n")
            f.write('{\n  "objects": [\n' + lines + "\n  ]\n}\n")


def rect(x0, y0, x1, y1, l=0, b=0, r=0, t=0, pivot=None):
    x0, y0, x1, y1 = (round(v, 4) for v in (x0, y0, x1, y1))
    # the pivot first: set after the offsets it would move the rectangle
    f = {"pivot": pivot} if pivot else {}
    f.update({"anchorMin": [x0, y0], "anchorMax": [x1, y1], "offsetMin": [l, b], "offsetMax": [-r, -t]})
    return {"type": "RectTransform", "fields": f}


def box(ax, ay, x, y, w, h, pivot=None):
    f = {"pivot": pivot} if pivot else {}
    f.update({"anchorMin": [ax, ay], "anchorMax": [ax, ay], "sizeDelta": [w, h], "anchoredPosition": [x, y]})
    return {"type": "RectTransform", "fields": f}


def image(color, sprite=None, sliced=False, raycast=None):
    f = {"color": color}
    if sprite:
        f["sprite"] = {"asset": sprite}
    if sliced:
        f["type"] = "Sliced"
    if raycast is not None:
        f["raycastTarget"] = raycast
    return {"type": "Image", "fields": f}


def text(s, size, color=INK, align="MiddleCenter", bold=False, raycast=False):
    f = {"text": s, "fontSize": size, "color": color, "alignment": align, "raycastTarget": raycast,
         "horizontalOverflow": "Wrap", "verticalOverflow": "Overflow"}
    if bold:
        f["fontStyle"] = "Bold"
    return {"type": "Text", "fields": f}


def comp(kind, **fields):
    return {"type": kind, "fields": fields} if fields else {"type": kind}


def ref(oid, component=None):
    return {"ref": oid, "component": component} if component else {"ref": oid}


def button(page, parent, name, place, color, label, calls=None, size=32):
    fields = {"onClick": {"calls": calls}} if calls else {}
    b = page.new(name, parent, place, image(color, ROUND, sliced=True), comp("Button", **fields))
    page.new("Label", b, rect(0, 0, 1, 1), text(label, size, WHITE, bold=True))
    return b


def call(target, component, method, argument=0):
    return {"target": ref(target, component), "method": method, "argument": argument}


def recipes():
    """LittleGameDoTween's recipes: dealing and swapping cards, the wobble, a comic page, the count-up, a slot piece."""
    p = Page("Recipes", 5)
    p.objects[0]["components"].append(comp("LittleGameDoTween"))

    s = p.station("Cards", 0)
    p.new("Deck", s, box(0, 0.5, 110, -20, 96, 132), image(VIOLET, ROUND, sliced=True))
    row = p.new("Row", s, box(0, 0.5, 260, -20, 0, 0, pivot=[0, 0.5]))
    # the recipe gives a row of none and of one card the same slot: a first child that is no card keeps them apart
    p.new("Gap", row, box(0, 0.5, 0, 0, 0, 0))
    for i in range(4):
        c = p.new(f"Card{i + 1}", s, box(0, 0.5, 110, -20, 80, 110), image(WHITE, ROUND, sliced=True), active=False)
        p.new("Face", c, rect(0.15, 0.15, 0.85, 0.85), image([PINK, TEAL, GOLD, VIOLET][i], CIRCLE))
    button(p, s, "btnDeal", box(1, 0.5, -330, -20, 180, 84), PINK, "Deal")
    button(p, s, "btnSwap", box(1, 0.5, -120, -20, 180, 84), TEAL, "Swap")

    s = p.station("Wobble", 1)
    p.new("Gift", s, box(0, 0.5, 160, -20, 150, 150), image(PINK, "Textures/icons/gift.png"))
    p.new("Status", s, rect(0, 0, 1, 1, 300, 20, 260, 70), text("", 34, INK, "MiddleLeft"))
    button(p, s, "btnWobble", box(1, 0.5, -140, -20, 220, 84), PINK, "Wobble")

    s = p.station("Comic", 2)
    frame = p.new("Frame", s, rect(0, 0, 1, 1, 28, 20, 280, 70), image("#00000000"), comp("RectMask2D"))
    page = p.new("Page", frame, box(0.5, 0.5, 900, 0, 700, 170), image("#FFE9A800", ROUND, sliced=True))
    p.new("Words", page, rect(0, 0, 1, 1, 24, 10, 24, 10), text("", 32, INK, "MiddleLeft"))
    button(p, s, "btnComic", box(1, 0.5, -140, -20, 220, 84), VIOLET, "Turn")

    s = p.station("Count", 3)
    p.new("Coin", s, box(0, 0.5, 110, -20, 110, 110), image(WHITE, "Textures/icons/coin.png"))
    p.new("Counter", s, rect(0, 0, 1, 1, 200, 20, 640, 70), text("0/30", 64, INK, "MiddleLeft", bold=True))
    p.new("Total", s, rect(0, 0, 1, 1, 440, 20, 440, 70), text("", 64, TEAL, "MiddleRight", bold=True))
    button(p, s, "btnCount", box(1, 0.5, -330, -20, 180, 84), GOLD, "Count")
    button(p, s, "btnTally", box(1, 0.5, -120, -20, 180, 84), TEAL, "Tally")

    s = p.station("Slot", 4)
    p.new("Home", s, box(0, 0.5, 130, -20, 0, 0))
    p.new("Piece", s, box(0, 0.5, 130, -20, 110, 110), image(WHITE, "Textures/icons/gem.png"))
    p.new("Target", s, box(1, 0.5, -420, -20, 120, 120), image(LINE, CIRCLE))
    p.new("Gems", s, box(1, 0.5, -420, -20, 120, 120), text("0/10", 40, INK, bold=True))
    button(p, s, "btnSlot", box(1, 0.5, -140, -20, 220, 84), VIOLET, "Spin")
    return p


def search():
    """The search game's icon strip, its card board, and the reward icon set by type."""
    p = Page("Search", 3)

    s = p.station("Strip", 0)
    big = p.new("BigPicture", s, box(0.5, 1, 0, -180, 200, 200), image(WHITE, "Textures/avatars/mia.png"))
    view = p.new("StripView", s, rect(0, 0, 1, 0, 28, 20, 28, -230), image("#F3F0FA"), comp("RectMask2D"))
    strip = p.new("Strip", view, box(0, 0.5, 90, 0, 0, 0, pivot=[0, 0.5]))
    zone = p.new("MiddleZone", strip, box(0.5, 0.5, 410, 0, 150, 200))
    p.objects[-1]["components"].append(image("#7361F222", raycast=False))
    pictures = ["avatars/mia", "avatars/lin", "avatars/kai", "Photos/sea", "Photos/cafe", "avatars/player"]
    for i, pic in enumerate(pictures):
        item = p.new(f"Item{i + 1}", strip, box(0.5, 0.5, -90 + 150 * i, 0, 130, 180),
                     comp("NewSearchBgAVItem"))
        p.new("img_select", item, box(0.5, 0.5, 0, 0, 120, 170), image(PINK, ROUND, sliced=True), active=False)
        p.new("img_icon", item, box(0.5, 0.5, 0, 0, 110, 160), image(WHITE, f"Textures/{pic}.png"))
    p.objects[strip - 1]["components"].append(
        comp("NewSearchBgAV", middleRange=ref(zone), _sizeNum=24, _speed=-2, icon_Bg=ref(big, "Image"), acSelectMax=60))

    s = p.station("Board", 1)
    p.new("CentreMark", s, box(0.5, 0, 0, 44, 16, 16), image(PINK, CIRCLE))
    board = p.new("BoardView", s, rect(0, 0, 1, 1, 28, 60, 28, 70), image("#F3F0FA"), comp("RectMask2D"))
    # the board's spacing is card 1's x less the content's own: the content starts at 0, its pivot on the mark
    content = p.new("Cards", board, box(0.5, 0.5, 0, 0, 1800, 200, pivot=[0, 0.5]))
    for i in range(5):
        p.new(f"Card{i + 1}", content, box(0, 0.5, 300 * (i + 1), 0, 240, 180, pivot=[0.5, 0.5]),
              image([PINK, TEAL, GOLD, VIOLET, "#4FA3FF"][i], ROUND, sliced=True))
    p.objects[board - 1]["components"] += [
        comp("ScrollRect", content=ref(content), viewport=ref(board), horizontal=True, vertical=False,
             movementType="Unrestricted", inertia=False),
        # the centre mark is the object made just before the board
        comp("kanbanView", viewport=ref(board), centerPoint=ref(board - 1), content=ref(content)),
    ]
    # not for the player: the script presses it once the cards are in place (a second press would read the
    # spacing from a moved content)
    p.new("InitBoard", s, box(0, 0, 0, 0, 0, 0), comp("Button", onClick={"calls": [call(board, "kanbanView", "initView")]}),
          active=False)

    s = p.station("Awards", 2)
    for i in range(4):
        slot = p.new(f"Slot{i + 1}", s, box(0.125 + 0.25 * i, 0.5, 0, -40, 230, 230), image(LINE, ROUND, sliced=True))
        p.new("Icon", slot, box(0.5, 0.5, 0, 0, 100, 100), image(WHITE), comp("AwardIcon"))
        p.new("Type", slot, rect(0, 0, 1, 0, 0, -50, 0, -10), text("", 28, SOFT))
    button(p, s, "btnAwards", box(1, 1, -110, -36, 180, 56), GOLD, "Next", size=26)
    return p


def texts():
    """Two labels kept in step and pulsing, and a line bent over a circle."""
    p = Page("Texts", 2)

    s = p.station("AutoText", 0)
    src = p.new("Source", s, box(0.5, 0.62, 0, 0, 900, 110), text("", 48, INK, bold=True))
    dst = p.new("Target", s, box(0.5, 0.32, 0, 0, 900, 110), text("", 48, "#7361F299", bold=True))
    p.objects[s - 1]["components"].append(comp("AutoText", Source=ref(src, "Text"), Target=ref(dst, "Text"), isEff=True))
    button(p, s, "btnAutoText", box(1, 0, -140, 70, 220, 84), PINK, "Next")

    s = p.station("CircleText", 1)
    p.new("Arc", s, box(0.5, 0.5, 0, -120, 900, 90), text("", 52, VIOLET, bold=True),
          comp("CircleText", radius=320, spaceCoff=1))
    button(p, s, "btnCircle", box(1, 0, -140, 70, 220, 84), PINK, "Next")
    return p


def scrolls():
    """Focus one item a swipe, snap to the centre cell, a list rebuilt with its bar, and a caption kept narrower."""
    p = Page("Scrolls", 4)

    s = p.station("Focus", 0)
    view = p.new("FocusView", s, rect(0, 0, 1, 1, 28, 20, 28, 70), image("#F3F0FA"), comp("RectMask2D"))
    content = p.new("Items", view, box(0, 0.5, 0, 0, 5 * 520, 200, pivot=[0, 0.5]))
    for i in range(5):
        it = p.new(f"Item{i + 1}", content, box(0, 0.5, 520 * i + 260, 0, 480, 190),
                   image([PINK, TEAL, GOLD, VIOLET, "#4FA3FF"][i], ROUND, sliced=True))
        p.new("Label", it, rect(0, 0, 1, 1), text(str(i + 1), 72, WHITE, bold=True))
    p.objects[view - 1]["components"] += [
        comp("ScrollRect", content=ref(content), viewport=ref(view), horizontal=True, vertical=False,
             movementType="Clamped", inertia=False, scrollSensitivity=1),
        comp("AutoFocusHorizontal"),
    ]
    p.new("FocusNumber", s, rect(0, 1, 1, 1, 300, -62, 28, 8), text("", 30, INK, "MiddleRight"))

    s = p.station("Centre", 1)
    p.new("CentreMark", s, box(0.5, 0, 0, 34, 16, 16), image(PINK, CIRCLE))
    # CenterOnChild works in the content's local x: with the view's pivot at its left edge, a child is centred
    # when that x is half the view less half a cell
    view = p.new("CentreView", s, rect(0, 0, 1, 1, 28, 50, 28, 70, pivot=[0, 0.5]), image("#F3F0FA"), comp("RectMask2D"))
    content = p.new("Cells", view, box(0, 0.5, 0, 0, 6 * 220, 150, pivot=[0, 0.5]),
                    comp("GridLayoutGroup", cellSize=[200, 150], spacing=[20, 0], constraint="FixedRowCount",
                         constraintCount=1))
    for i in range(6):
        c = p.new(f"Cell{i + 1}", content, box(0, 1, 0, 0, 200, 150), image([PINK, TEAL, GOLD, VIOLET, "#4FA3FF", SOFT][i], ROUND, sliced=True))
        p.new("Label", c, rect(0, 0, 1, 1), text(str(i + 1), 56, WHITE, bold=True))
    p.objects[view - 1]["components"] += [
        comp("ScrollRect", content=ref(content), viewport=ref(view), horizontal=True, vertical=False, inertia=False),
        comp("CenterOnChild", centerSpeed=10),
    ]

    s = p.station("List", 2)
    view = p.new("ListView", s, rect(0, 0, 1, 1, 28, 20, 330, 70), image("#F3F0FA"), comp("RectMask2D"))
    rows = p.new("Rows", view, rect(0, 1, 1, 1, pivot=[0.5, 1]),
                 comp("VerticalLayoutGroup", spacing=8, childControlWidth=True, childControlHeight=False,
                      childForceExpandWidth=True, childForceExpandHeight=False),
                 comp("ContentSizeFitter", verticalFit="PreferredSize"))
    p.objects[view - 1]["components"] += [
        comp("ScrollRect", content=ref(rows), viewport=ref(view), horizontal=False, vertical=True, movementType="Clamped",
             inertia=False),
        comp("ScrollLayoutCtrl", initPot=1),
    ]
    bar = p.new("ListBar", s, rect(1, 0, 1, 1, -320, 20, 290, 70), image(LINE, ROUND16, sliced=True))
    area = p.new("Sliding Area", bar, rect(0, 0, 1, 1))
    handle = p.new("Handle", area, rect(0, 0, 1, 1), image(VIOLET, ROUND16, sliced=True))
    p.objects[bar - 1]["components"] += [
        comp("Scrollbar", handleRect=ref(handle), direction="TopToBottom", size=0.4),
        comp("UIScrollbar", target=ref(view, "ScrollRect")),
    ]
    button(p, s, "btnAddRow", box(1, 0.5, -140, 20, 220, 72), TEAL, "Add row", size=28)
    button(p, s, "btnDropRow", box(1, 0.5, -140, -70, 220, 72), PINK, "Remove", size=28)

    s = p.station("Width", 3)
    wide = p.new("WideButton", s, box(0, 0.5, 330, -20, 560, 110), image(VIOLET, ROUND, sliced=True))
    cap = p.new("Caption", wide, box(0.5, 0.5, 0, 0, 200, 65))
    p.new("CaptionBox", cap, rect(0, 0, 1, 1), image("#FFFFFF40", ROUND16, sliced=True))
    p.objects[cap - 1]["components"].append(text("", 30, WHITE, bold=True))
    p.objects[wide - 1]["components"].append(comp("InitUpBtnUIWidth"))
    button(p, s, "btnWider", box(1, 0.5, -140, 30, 220, 72), TEAL, "Wider", size=28)
    button(p, s, "btnNarrower", box(1, 0.5, -140, -60, 220, 72), PINK, "Narrower", size=28)
    return p


def controls():
    """The floating button that docks at an edge, the grey that follows a button's state, the animated slider."""
    p = Page("Controls", 3)

    s = p.station("Drag", 0)
    # the docking places are for a screen-wide range: the area reaches past the card to the screen's edges
    area = p.new("DragArea", s, rect(0, 0, 1, 1, -24, 20, -24, 70), image("#F3F0FA"))
    gift = p.new("FloatingGift", area, box(0.5, 0.5, 475, 0, 150, 190), image("#00000000"))
    p.new("bg", gift, rect(0, 0, 1, 1), image(PINK, ROUND, sliced=True))
    p.new("Image", gift, box(0.5, 0.5, -25, 5, 90, 90), image(WHITE, "Textures/icons/gift.png", raycast=False))
    p.new("txt_giftbtn", gift, box(0.5, 0.5, -22, -54, 140, 36), text("", 24, WHITE, bold=True))
    p.new("txt_severGiftDownTime", gift, box(0.5, 0.5, -22, -88, 140, 30), text("09:59", 22, WHITE))
    p.objects[gift - 1]["components"].append(comp("UIDrag", dragRangeRect=ref(area, "RectTransform")))

    s = p.station("Gray", 1)
    b = p.new("GreyButton", s, box(0, 0.5, 250, -20, 400, 120), image(PINK, ROUND, sliced=True), comp("Button"),
              comp("ButtonAutoGray", grayMat={"asset": "Custom/UI-Gray"}))
    p.new("Label", b, rect(0, 0, 1, 1), text("", 36, WHITE, bold=True))
    p.new("Presses", s, rect(0, 0, 1, 1, 480, 20, 300, 70), text("", 32, INK, "MiddleLeft"))
    button(p, s, "btnLock", box(1, 0.5, -140, -20, 220, 84), VIOLET, "Lock")

    s = p.station("Slide", 2)
    sl = p.new("Progress", s, box(0, 0.5, 290, 10, 480, 44))
    p.new("Background", sl, rect(0, 0, 1, 1), image(LINE, ROUND16, sliced=True))
    fa = p.new("Fill Area", sl, rect(0, 0, 1, 1))
    fill = p.new("Fill", fa, rect(0, 0, 0, 1), image(TEAL, ROUND16, sliced=True))
    p.objects[sl - 1]["components"] += [
        comp("Slider", fillRect=ref(fill), minValue=0, maxValue=1, value=0.2, interactable=False),
        comp("SlideCtrl", speed=2),
    ]
    p.new("Sweeps", s, box(0, 0.5, 290, -60, 480, 50), text("", 28, SOFT))
    for i, (name, label, arg) in enumerate([("btnSlideHalf", "50%", 0.5), ("btnSlideFull", "100%", 1), ("btnSlideJump", "1%", 0.01)]):
        button(p, s, name, box(1, 0.5, -100 - 150 * (2 - i), -20, 140, 72), [TEAL, VIOLET, PINK][i], label,
               calls=[call(sl, "SlideCtrl", "OnChangeSliderValue", arg)], size=28)
    return p


def effects():
    """Blinking and pulsing pictures, marquee lights, a ticking dial, a pointing hand, a played state, the spotlight."""
    p = Page("Effects", 6)

    s = p.station("SinFlash", 0)
    for i in range(3):
        # the size pulse also scales its halo (its "bra")
        halo = p.new("Halo", s, box(0.2 + 0.3 * i, 0.5, 0, -25, 130, 130), image("#FAA82E55", CIRCLE)) if i == 2 else None
        # the alpha pulse sets the colour to white: a picture with colours of its own
        star = p.new(f"Flash{i}", s, box(0.2 + 0.3 * i, 0.5, 0, -25, 90, 90), image(WHITE, "Textures/icons/coin.png"))
        fields = {"EffType": i, "maxAlpha": 1, "maxTime": 1, "maxSize": 0.4, "minSize": 0.8}
        if halo:
            fields["bra"] = ref(halo)
        p.objects[star - 1]["components"].append(comp("SinFlash", **fields))
        p.new(f"Kind{i}", s, box(0.2 + 0.3 * i, 0, 0, 30, 260, 40), text("", 26, INK))

    s = p.station("FlashLight", 1)
    # the lights are white at full or half alpha: a dark board shows them
    board = p.new("Marquee", s, box(0.5, 0.5, 0, -25, 860, 110), image(INK, ROUND, sliced=True))
    for i in range(8):
        p.new(f"Bulb{i}", board, box(0.5, 0.5, -350 + 100 * i, 0, 64, 64), image(WHITE, CIRCLE),
              comp("FlashLight", id=i % 3, timeL=3))

    s = p.station("Dial", 2)
    face = p.new("DialFace", s, box(0.3, 0.5, 0, -25, 130, 130), image(LINE, CIRCLE))
    hand = p.new("DialHand", face, box(0.5, 0.5, 0, 0, 12, 110, pivot=[0.5, 0.1]), image(VIOLET, ROUND16, sliced=True),
                 comp("NodeRotation", rotSpeed=9, rot=[0, 0, -30], maxNum=10))
    p.objects[hand - 1]["components"][0]["fields"]["anchoredPosition"] = [0, -44]
    p.new("Hand", s, box(0.6, 0.5, -60, -25, 90, 90), image(VIOLET, "Textures/icons/play.png"),
          comp("HandMove", moveSpeed=1.5, distance=[140, 0, 0]))

    s = p.station("Anim", 3)
    toy = p.new("Toy", s, box(0.35, 0.5, 0, -25, 120, 120), image(TEAL, ROUND, sliced=True),
                comp("Animator", controller={"asset": "Prefabs/Components/Bounce.controller.json"}),
                comp("AnimTest", anim="Bounce"))
    p.new("Face", toy, rect(0.25, 0.25, 0.75, 0.75), image(WHITE, CIRCLE))
    button(p, s, "btnBounce", box(1, 0.5, -140, -25, 220, 84), TEAL, "Bounce",
           calls=[call(toy, "AnimTest", "Play")])

    # a tutorial spotlight: the dim catches taps outside the hole, the button inside it gets its own
    s = p.station("Spotlight", 4, span=2)
    sl = p.new("Volume", s, box(0.5, 0.5, 120, 70, 560, 44))
    p.new("Background", sl, rect(0, 0, 1, 1), image(LINE, ROUND16, sliced=True))
    fa = p.new("Fill Area", sl, rect(0, 0, 1, 1))
    fill = p.new("Fill", fa, rect(0, 0, 0, 1), image(TEAL, ROUND16, sliced=True))
    ha = p.new("Handle Slide Area", sl, rect(0, 0, 1, 1))
    handle = p.new("Handle", ha, box(0, 0.5, 0, 0, 60, 60), image(WHITE, CIRCLE))
    p.objects[sl - 1]["components"].append(comp("Slider", fillRect=ref(fill), handleRect=ref(handle), value=0.5))
    target = button(p, s, "btnSpotTarget", box(0.25, 0.5, -20, -60, 260, 100), PINK, "Tap me")
    hole = p.new("Hole", s, box(0.25, 0.5, -20, -60, 300, 170), image("#FFFFFF00", CIRCLE, raycast=False),
                 comp("Hole", showMaskGraphic=False))
    # centred on the station again: the hole sits a quarter in from its left and 60 below its middle
    p.new("Dim", hole, box(0.5, 0.5, 278, 60, 1032, 500), {"type": "HoleImage", "fields": {"color": "#1A1226A0"}},
          comp("Button"))
    p.new("SpotHint", s, rect(0, 0, 1, 0, 330, 20, 28, -120), text("", 28, WHITE, "MiddleLeft"))
    return p


CONTROLLER = {"parameters": {}, "defaultState": "Rest", "states": [
    {"name": "Rest", "clip": "Prefabs/Components/Rest.anim.json"},
    {"name": "Bounce", "clip": "Prefabs/Components/Bounce.anim.json"}], "transitions": []}
REST = {"loop": False, "length": 0.1, "curves": [{"path": "", "property": "localEulerAngles.z", "keys": [[0, 0], [0.1, 0]]}]}
BOUNCE = {"loop": False, "length": 1.2, "curves": [
    {"path": "", "property": "localEulerAngles.z", "keys": [[0, 0], [0.2, 25], [0.4, -25], [0.6, 15], [0.8, -10], [1.2, 0]]},
    {"path": "", "property": "localScale.x", "keys": [[0, 1], [0.3, 1.3], [0.6, 0.9], [1.2, 1]]},
    {"path": "", "property": "localScale.y", "keys": [[0, 1], [0.3, 0.8], [0.6, 1.15], [1.2, 1]]}]}


def main():
    os.makedirs(OUT, exist_ok=True)
    for page in (recipes(), search(), texts(), scrolls(), controls(), effects()):
        page.write()
    for name, data in (("Bounce.controller.json", CONTROLLER), ("Rest.anim.json", REST), ("Bounce.anim.json", BOUNCE)):
        with open(os.path.join(OUT, name), "w", encoding="utf-8") as f:
            json.dump(data, f, indent=1)
            f.write("\n")


if __name__ == "__main__":
    main()
