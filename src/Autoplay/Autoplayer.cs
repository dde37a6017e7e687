using System.Globalization;
using System.Numerics;
using Platform.Hosting;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;
using Platform.Ui;

namespace Autoplay;

/// <summary>
/// Plays the game by itself from wherever it is, as a player would: presses play in the menu, taps
/// through dialogues, walks to the story's interaction point and taps it, walks into trigger zones, pays
/// at purchase panels and earns what they ask (the apprentice's coins, the delivery game), until the
/// story's end and the menu. It sits in front of the real input: every frame it looks at the screen
/// as the last frame left it and adds its taps and keys to the real ones. It logs every step, view and
/// mission it reaches, and when nothing moves on it says where it is and what it looked for.
/// </summary>
public sealed class Autoplayer(IInputSource real) : IInputSource
{
    public const string Prefix = "Autoplay: ";

    // Nothing on screen moved on for this long (seconds, also while paused): stuck.
    private const float StuckAfter = 120f;

    // A line unchanged this long is typed out.
    private const float TypedOut = 0.3f;

    // Reading a line takes a moment, and a little more per letter.
    private const float ReadBase = 0.5f;
    private const float ReadPerLetter = 0.03f;

    // A tap the dialogue did not take (it was busy) is tried again after this long.
    private const float Retap = 1f;

    // A tap on a marker has this long to begin something, the walk there included.
    private const float TapPatience = 6f;
    private const int MaxUnansweredTaps = 3;

    // A marker's key cap stands this far to its right (along the street), give or take the slack.
    private const float KeyCapOffset = 0.7f;
    private const float KeyCapSlack = 0.3f;

    // A marker this far inside the view's edges is surely seen.
    private const float ViewMargin = 0.05f;

    // Standing right below a marker, the camera is given this long to ease over to it (it may still be on
    // its way from where the scene opened).
    private const float CameraPatience = 3f;

    // A press of the menu leads to the story after its fade.
    private const float MenuPressWait = 5f;

    // A button pressed (resume, the apprentice's) is given this long to take before it is pressed again.
    private const float PressWait = 1f;

    // A panel closed with Escape is given this long to go.
    private const float PanelCloseWait = 2f;

    // Once the story says it is over and nothing moves on, its end screen comes within this long, or not at all.
    private const float EndScreenWait = 20f;

    // A press of pay is answered (the panel closes, or the refusal shows) within this long.
    private const float PayWait = 2.5f;

    // Walking into a trigger zone has this long to begin something (a phone may ring first).
    private const float ZonePatience = 10f;

    // Packages delivered on a step that offers nothing else, before it counts as going nowhere.
    private const int IdleDeliveries = 10;

    private readonly StoryLogWatcher _watcher = new();
    private readonly Hands _hands = new();
    private readonly HashSet<Collider2D> _zonesEntered = [];
    private GameHost? _host;
    private ScreenReader? _screen;
    private Walker? _walker;

    private string _scene = "";
    private string _view = "";
    private string _mission = "";
    private string _line = "";
    private bool _raining;
    private bool _sawEnd;
    private string _endWords = "";
    private int _step = -1;
    private int _firstStep = -1;
    private int _coins = -1;
    private int _parcels;
    private int _deliveredOnStep;

    // A purchase asked for this many coins and was closed to earn them; 0 while none waits.
    private int _coinsNeeded;

    // Packages delivered in the whole run, and how many of them and when the earning for a purchase began.
    private int _delivered;
    private int _deliveredBeforeEarning;
    private float _earningSince;
    private bool _earning;

    // The apprentice was asked for his coins since the purchase was closed.
    private bool _apprenticeAsked;

    private float _progressAt;
    private float _lineSince;
    private float _nextDialogueTap;
    private float _tapAnsweredBy;

    // When Amir came to stand below a marker still out of view; -1 while he is not.
    private float _belowUnseenSince = -1f;

    // Since when Amir has stood by a marker with no key cap beside it; the largest value while not.
    private float _capAwaitedSince = float.MaxValue;
    private int _unansweredTaps;
    private float _menuPressedUntil;
    private float _panelClosedUntil;
    private float _payPressedUntil;
    private float _pressTakesBy;
    private float _zoneAnsweredBy;

    // What it was doing, for the report when it is stuck: a phrase, what it was after, and where that was.
    private string _doing = "starting";
    private string _after = "";
    private Vector3? _afterAt;

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>Starts reading this host's screen and log; until then only the real input passes.</summary>
    public void Watch(GameHost host)
    {
        _host = host;
        _screen = new ScreenReader(host);
        _walker = new Walker(_hands, _screen);
        host.Log.AddSink(_watcher);
        _progressAt = _screen.Now;
        Say("playing by itself");
    }

    public void Poll(InputState input)
    {
        real.Poll(input);
        _hands.Begin(input);
        if (_screen is null || Outcome != AutoplayOutcome.Playing)
        {
            return;
        }
        Look();
        Decide();
        if (Outcome == AutoplayOutcome.Playing && _screen.Now - _progressAt > StuckAfter)
        {
            Stuck($"nothing moved on for {StuckAfter:0} s; it was {Intent()}");
        }
    }

    /// <summary>Notes what is new on screen, logging the scenes, views, steps and missions it reaches.</summary>
    private void Look()
    {
        var screen = _screen!;
        screen.Refresh();
        var scene = screen.TopScene;
        if (scene != _scene)
        {
            _scene = scene;
            Say("scene " + scene);
            Progress();
        }
        var view = screen.ViewName;
        if (view != _view)
        {
            _view = view;
            if (view.Length > 0)
            {
                Say("view " + view);
            }
            Progress();
        }
        if (_watcher.Step != _step)
        {
            _step = _watcher.Step;
            if (_firstStep < 0)
            {
                _firstStep = _step;
            }
            _zonesEntered.Clear();
            _deliveredOnStep = 0;
            Say("step " + _step.ToString(CultureInfo.InvariantCulture));
            Progress();
        }
        var mission = screen.TextOf(ScreenWords.MissionText);
        if (mission.Length > 0 && mission != _mission)
        {
            _mission = mission;
            Say($"mission «{mission}»");
            Progress();
        }
        var line = screen.TextOf(ScreenWords.DialogueText);
        if (line != _line)
        {
            _line = line;
            _lineSince = screen.Now;
            Progress();
        }
        var coins = ScreenReader.NumberIn(screen.TextOf(ScreenWords.CoinsText));
        if (coins != _coins)
        {
            _coins = coins;
            Progress();
        }
        var parcels = 0;
        foreach (var kind in ScreenWords.Parcels)
        {
            parcels += screen.CountImages(kind);
        }
        if (parcels != _parcels)
        {
            if (parcels < _parcels)
            {
                _deliveredOnStep++;
                _delivered++;
            }
            else
            {
                Say($"fetched {parcels} packages at the post office");
            }
            _parcels = parcels;
            Progress();
        }
        var raining = screen.Raining;
        if (raining != _raining)
        {
            _raining = raining;
            Say(raining ? "rain" : "the rain stops");
        }
        if (!_sawEnd && screen.LabelReading(ScreenWords.TheEnd) is { } end)
        {
            _sawEnd = true;
            _endWords = end.text;
            Say($"the end: «{_endWords}»");
            Progress();
        }
    }

    /// <summary>One move a frame, the first of these that applies.</summary>
    private void Decide()
    {
        if (_hands.Busy || TheEnd())
        {
            return;
        }
        if (_screen!.Covered)
        {
            // A line drawn over the black is still read; nothing else is seen.
            if (!DialogueAboveCover())
            {
                _walker!.Stop();
                Intend("waiting while the screen is covered");
            }
            else
            {
                ReadDialogue();
            }
            return;
        }
        if (PressShown(ScreenWords.ResumeButton) || PressShown(ScreenWords.ApprenticeTake) || Pay() || CloseUnknownPanel() ||
            ReadDialogue() || AfterTheLastStep() || PressPlay())
        {
            return;
        }
        PlayTheStreet();
    }

    /// <summary>The menu back after «پایان» is the end.</summary>
    private bool TheEnd()
    {
        if (!_sawEnd || MenuPlayButton() is null)
        {
            return false;
        }
        Finish($"«{_endWords}» and the menu");
        return true;
    }

    /// <summary>
    /// Once the story says it is over, only its last dialogues are played: what the street still shows
    /// leads nowhere. A story over without an end screen ends once it is clear none comes.
    /// </summary>
    private bool AfterTheLastStep()
    {
        if (!_watcher.Over || _sawEnd)
        {
            return false;
        }
        _walker!.Stop();
        Intend("waiting for the end screen after the story's last step");
        if (_screen!.Now - _progressAt > EndScreenWait)
        {
            Finish($"the story is over after step {_step}, with no «{ScreenWords.TheEnd[0]}» screen");
        }
        return true;
    }

    private bool PressPlay()
    {
        var button = MenuPlayButton();
        if (button is null)
        {
            return false;
        }
        if (_screen!.Now < _menuPressedUntil)
        {
            Intend("waiting for the story to open after the menu's press");
            return true;
        }
        Press(button);
        _menuPressedUntil = _screen.Now + MenuPressWait;
        return true;
    }

    private Button? MenuPlayButton()
    {
        foreach (var words in ScreenWords.PlayButtons)
        {
            var button = _screen!.ButtonReading(words);
            if (button is not null)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>Presses a button shown with these words; pressed, it is given a moment to take before another press.</summary>
    private bool PressShown(string[] words)
    {
        var button = _screen!.ButtonReading(words);
        if (button is null)
        {
            return false;
        }
        if (_screen.Now < _pressTakesBy)
        {
            Intend("waiting for a press to take, on", words[0]);
            return true;
        }
        Press(button);
        _pressTakesBy = _screen.Now + PressWait;
        return true;
    }

    private void Press(Button button)
    {
        _walker!.Stop();
        _hands.TapCanvas(ScreenReader.CanvasCentre(button));
        var label = button.sceneObject.GetComponentInChildren<RtlTextLabel>();
        Say($"pressed «{label?.text ?? button.sceneObject.name}»");
    }

    /// <summary>
    /// The purchase panel: pays when the coins shown are enough, otherwise closes it to earn them (the
    /// interaction point opens it again). A refusal after a press counts as too few coins.
    /// </summary>
    private bool Pay()
    {
        var screen = _screen!;
        var pay = screen.ButtonReading(ScreenWords.PayButton);
        if (pay is null)
        {
            return false;
        }
        _walker!.Stop();
        var cost = ScreenReader.NumberIn(screen.TextOf(ScreenWords.PurchaseCost));
        var refused = screen.LabelReading(ScreenWords.NotEnoughCoins) is not null;
        if (refused || (cost >= 0 && _coins >= 0 && _coins < cost))
        {
            if (screen.Now >= _panelClosedUntil)
            {
                // Without a cost to read, a refusal asks for more than there is.
                _coinsNeeded = cost >= 0 ? cost : _coins + 1;
                _apprenticeAsked = false;
                if (!_earning)
                {
                    _earning = true;
                    _earningSince = screen.Now;
                    _deliveredBeforeEarning = _delivered;
                }
                Say($"has {_coins} of the {_coinsNeeded} coins asked: closes the purchase to earn the rest");
                _hands.Press(Key.Escape);
                _panelClosedUntil = screen.Now + PanelCloseWait;
            }
            Intend("closing the purchase panel to earn coins");
            return true;
        }
        Intend("paying at the purchase panel");
        if (screen.Now >= _payPressedUntil)
        {
            Paying(cost);
            Press(pay);
            _payPressedUntil = screen.Now + PayWait;
            _coinsNeeded = 0;
        }
        return true;
    }

    /// <summary>The pace of the game's economy, as a player would tell it: what the purchase took to earn.</summary>
    private void Paying(int cost)
    {
        var deliveries = _earning ? _delivered - _deliveredBeforeEarning : 0;
        var minutes = _earning ? (_screen!.Now - _earningSince) / 60f : 0f;
        _earning = false;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"pays {cost} of its {_coins} coins on step {_step}, {_screen!.Now / 60f:0.0} minutes in, {_delivered} packages delivered so far; " +
            $"earning them took {deliveries} deliveries and {minutes:0.0} minutes"));
    }

    /// <summary>A panel it has no use for (opened by a stray key, say) is closed with Escape, as a player would.</summary>
    private bool CloseUnknownPanel()
    {
        var top = _screen!.ModalPanel;
        if (top is null)
        {
            return false;
        }
        if (_screen.Now >= _panelClosedUntil)
        {
            _walker!.Stop();
            _hands.Press(Key.Escape);
            _panelClosedUntil = _screen.Now + PanelCloseWait;
            _host!.Log.Warning($"{Prefix}closed the panel {top.sceneObject.name}, which it has no use for");
        }
        Intend("closing a panel it has no use for");
        return true;
    }

    private bool DialogueAboveCover() => _screen!.Shown(ScreenWords.DialoguePanel) is { } panel && _screen.AboveCover(panel);

    /// <summary>A line on the panel is read once typed out, then tapped away with the space bar.</summary>
    private bool ReadDialogue()
    {
        var screen = _screen!;
        if (screen.Shown(ScreenWords.DialoguePanel) is null)
        {
            return false;
        }
        _walker!.Stop();
        if (_line.Length == 0)
        {
            Intend("waiting for the dialogue's next line");
            return true;
        }
        Intend("tapping through the dialogue");
        var readBy = _lineSince + TypedOut + ReadBase + ReadPerLetter * _line.Length;
        if (screen.Now < readBy || screen.Now < _nextDialogueTap)
        {
            return true;
        }
        _hands.Press(Key.Space);
        _nextDialogueTap = screen.Now + Retap;
        return true;
    }

    /// <summary>
    /// On the street: coins first when a purchase waits for them, else the interaction point, a trigger zone,
    /// or, with neither, the delivery game. In a view, it watches.
    /// </summary>
    private void PlayTheStreet()
    {
        var screen = _screen!;
        var player = screen.Player;
        if (player is null || !screen.InView(player.transform.position, 0f))
        {
            _walker!.Stop();
            Intend("watching: the player's figure is not in view");
            return;
        }
        var x = player.transform.position.X;
        if (screen.Now < _zoneAnsweredBy)
        {
            _walker!.Stop();
            Intend("waiting for what walking into the trigger zone begins");
            return;
        }
        var shortOfCoins = _coinsNeeded > 0 && _coins < _coinsNeeded;
        if (_coinsNeeded > 0 && !shortOfCoins)
        {
            Say($"has the {_coinsNeeded} coins: back to the purchase");
            _coinsNeeded = 0;
        }
        var marker = screen.Picture(ScreenWords.StoryMarker, x);
        if (marker is not null && !shortOfCoins)
        {
            GoAndTap(ScreenReader.Centre(marker), "the interaction point", x);
            return;
        }
        var zone = shortOfCoins ? null : NextZone(player.transform.position);
        if (zone is not null)
        {
            WalkInto(zone, player);
            return;
        }
        if ((shortOfCoins || marker is null) && Earn(x, shortOfCoins))
        {
            return;
        }
        _walker!.Stop();
        Intend("looking for something to do: there is no dialogue, no interaction point, no trigger zone to walk into and no delivery to make");
    }

    /// <summary>
    /// For the coins a purchase asks: what the apprentice has collected, when there is one, then the delivery
    /// game. The delivery game is also what a step that offers nothing else is played with (the delivery
    /// step), but not for ever.
    /// </summary>
    private bool Earn(float x, bool forCoins)
    {
        var screen = _screen!;
        if (forCoins && !_apprenticeAsked && screen.Picture(ScreenWords.ApprenticeMarker, x) is { } apprentice)
        {
            _apprenticeAsked = GoAndTap(ScreenReader.Centre(apprentice), "the apprentice", x);
            return true;
        }
        if (_apprenticeAsked && screen.Now < _tapAnsweredBy)
        {
            // Walked up to him; what he has comes in a panel, or nothing comes when he has nothing.
            Intend("waiting for the apprentice's coins");
            return true;
        }
        if (!forCoins && _deliveredOnStep >= IdleDeliveries)
        {
            Stuck($"delivered {_deliveredOnStep} packages on this step and the story did not move on: " +
                "there is no dialogue, no interaction point and no trigger zone to walk into");
            return true;
        }
        if (_parcels > 0)
        {
            var house = screen.Picture(ScreenWords.HouseMarker, x);
            if (house is null)
            {
                return false;
            }
            GoAndTap(ScreenReader.Centre(house), "the marked house", x);
            return true;
        }
        var post = screen.Picture(ScreenWords.PostMarker, x);
        if (post is null)
        {
            return false;
        }
        GoAndTap(ScreenReader.Centre(post), "the post office", x);
        return true;
    }

    /// <summary>
    /// Walks up to a marker until its key cap shows beside it, then presses E, as a player at the keyboard
    /// would (true in the frame of the press); a marker that never answers is reported.
    /// </summary>
    private bool GoAndTap(Vector3 at, string what, float x)
    {
        var screen = _screen!;
        if (screen.Now < _tapAnsweredBy)
        {
            _walker!.Stop();
            Intend("waiting for an answer to its tap on", what, at);
            return false;
        }
        if (!screen.InView(at, ViewMargin) || !KeyCapBeside(at))
        {
            var there = _walker!.Toward(at.X, x);
            Intend(there ? "waiting for the key cap beside" : "walking to", what, at);
            _capAwaitedSince = there ? Math.Min(_capAwaitedSince, screen.Now) : float.MaxValue;
            if (_walker.Blocked)
            {
                Stuck($"Amir cannot walk on to {what} at x={at.X:0.0}: he stays at x={x:0.0}{WalkButtonsGone()}");
            }
            else if (there && !screen.InView(at, ViewMargin))
            {
                WaitForTheCamera(at, what);
            }
            else
            {
                _belowUnseenSince = -1f;
                if (screen.Now - _capAwaitedSince > TapPatience)
                {
                    Stuck($"Amir stands by {what} at ({at.X:0.0}, {at.Y:0.0}) and no key cap shows beside it");
                }
            }
            return false;
        }
        _belowUnseenSince = -1f;
        _capAwaitedSince = float.MaxValue;
        _walker!.Stop();
        if (_unansweredTaps >= MaxUnansweredTaps)
        {
            Stuck($"tapped {what} at ({at.X:0.0}, {at.Y:0.0}) {_unansweredTaps} times, and nothing began");
            return false;
        }
        _hands.Press(Key.E);
        _unansweredTaps++;
        _tapAnsweredBy = screen.Now + TapPatience;
        Intend("tapped", what, at);
        return true;
    }

    /// <summary>Below a marker out of view: the camera has a moment to come over before it counts as unseeable.</summary>
    private void WaitForTheCamera(Vector3 at, string what)
    {
        var now = _screen!.Now;
        if (_belowUnseenSince < 0f)
        {
            _belowUnseenSince = now;
        }
        if (now - _belowUnseenSince > CameraPatience)
        {
            Stuck($"{what} at ({at.X:0.0}, {at.Y:0.0}) is not in view even from right below it");
        }
    }

    /// <summary>The key cap that says a key reaches a marker is drawn beside this one: just to its right.</summary>
    private bool KeyCapBeside(Vector3 marker) =>
        _screen!.Picture(ScreenWords.KeyCap, marker.X + KeyCapOffset) is { } cap && MathF.Abs(ScreenReader.Centre(cap).X - marker.X - KeyCapOffset) < KeyCapSlack;

    /// <summary>The nearest switched-on trigger zone not walked into on this step.</summary>
    private Collider2D? NextZone(Vector3 player)
    {
        Collider2D? best = null;
        var bestDistance = float.MaxValue;
        var zones = _screen!.TriggerZones;
        for (var i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (_zonesEntered.Contains(zone))
            {
                continue;
            }
            var distance = MathF.Abs(zone.WorldBounds.Center.X - player.X);
            if (distance < bestDistance)
            {
                best = zone;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Walks until Amir's body is inside the zone (its middle, when he has no body to feel it with).</summary>
    private void WalkInto(Collider2D zone, SceneObject player)
    {
        var area = zone.WorldBounds;
        var middle = area.Center;
        var x = player.transform.position.X;
        Intend("walking into the trigger zone", zone.sceneObject.name, new Vector3(middle, 0f));
        var body = player.GetComponent<Collider2D>()?.WorldBounds;
        var inside = body is { } b && b.X <= area.XMax && area.X <= b.XMax && b.Y <= area.YMax && area.Y <= b.YMax;
        if (inside || _walker!.Toward(middle.X, x))
        {
            _walker!.Stop();
            _zonesEntered.Add(zone);
            _zoneAnsweredBy = _screen!.Now + ZonePatience;
            Say("walked into the trigger zone " + zone.sceneObject.name);
        }
        else if (_walker.Blocked)
        {
            Stuck($"Amir cannot walk on to the trigger zone {zone.sceneObject.name} at x={middle.X:0.0}: he stays at x={x:0.0}{WalkButtonsGone()}");
        }
    }

    /// <summary>What a player would see first when Amir does not walk: the walk buttons gone (and the keys with them).</summary>
    private string WalkButtonsGone() =>
        _screen!.CountImages(ScreenWords.WalkLeftButton) + _screen.CountImages(ScreenWords.WalkRightButton) == 0
            ? "; the walk buttons are not shown" : "";

    private void Progress()
    {
        _progressAt = _screen!.Now;
        _unansweredTaps = 0;
        _tapAnsweredBy = 0f;
    }

    private void Intend(string doing, string after = "", Vector3? at = null)
    {
        _doing = doing;
        _after = after;
        _afterAt = at;
    }

    private string Intent()
    {
        var what = _after.Length > 0 ? $"{_doing} {_after}" : _doing;
        return _afterAt is { } at ? $"{what} at ({at.X:0.0}, {at.Y:0.0})" : what;
    }

    private void Finish(string how)
    {
        Outcome = AutoplayOutcome.Finished;
        _walker!.Stop();
        Say($"finished: {how}; steps {_firstStep} to {_step}, {_host!.Time.time:0} s of game time, " +
            $"{_watcher.Warnings} warnings and {_watcher.Errors} errors in the log");
    }

    private void Stuck(string why)
    {
        Outcome = AutoplayOutcome.Stuck;
        _walker!.Stop();
        _host!.Log.Error($"{Prefix}stuck {Where()}: {why}");
    }

    private string Where()
    {
        var player = _screen!.Player;
        var amir = player is null ? "Amir not shown" : $"Amir at x={player.transform.position.X:0.0}";
        var line = _line.Length > 0 ? $", the line «{_line}» on screen" : "";
        return $"on step {_step} (mission «{_mission}»), scene {_scene}, view {_view}, {amir}{line}";
    }

    private void Say(string text) => _host!.Log.Info(Prefix + text);
}
