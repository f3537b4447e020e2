using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Platform.Engine.Windowing;

namespace Platform.Engine.DevUI;

/// <summary>
/// An immediate-mode UI for development tools, drawn above everything else once per rendered frame. Clients
/// (<see cref="Register"/>) call the controls in order each frame; a control both draws and answers this frame's
/// input (a button returns true on the frame it is clicked). Controls outside <see cref="Window"/> take an explicit
/// rectangle; inside a window they are laid out one under the other, side by side in a horizontal group, and
/// scrolled in a scroll view. Positions are screen pixels with the origin at the top-left and y down.
/// <para>
/// Input goes to the topmost window under the pointer (as the windows stood in the previous frame); a press is held
/// by the control it started on until the release. <see cref="IsPointerOverWindow"/> and <see cref="InputUsed"/> tell
/// callers to keep that input from the game.
/// </para>
/// </summary>
public sealed class DevGui
{
    private const float Padding = 4, Spacing = 3;
    private static readonly Color32 WindowBack = new(30, 32, 38, 235), TitleBack = new(55, 60, 75, 255), ControlBack = new(70, 74, 86, 255),
        ControlHot = new(95, 100, 118, 255), ControlActive = new(120, 130, 160, 255), TextColour = new(235, 235, 235, 255), Accent = new(120, 180, 255, 255),
        FieldBack = new(20, 20, 24, 255);

    private readonly List<IDevGuiClient> _clients = [];
    private readonly IGraphicsBackend _graphics;
    private readonly IWindow _window;
    private readonly IInputBackend _input;
    private readonly DevGuiPainter _painter;
    private readonly Action<Exception> _report;
    private readonly List<Group> _groups = [];
    private readonly Stack<Rect?> _clips = new();
    private readonly Dictionary<int, float> _contentHeights = [];
    private readonly List<Rect> _windows = [];
    private readonly List<Rect> _lastWindows = [];
    private readonly List<Action> _deferred = [];
    private readonly List<(string Text, Rect Rect)> _controls = [];
    private readonly List<(string Text, Rect Rect)> _lastControls = [];
    private int _hoverWindow = -1;
    private int _windowIndex = -1;
    private int _windowId;
    private int _sequence;
    private int _active;
    private int _focus;
    private int _openDropdown;
    private Vector2 _mouse, _pressPosition, _dragOffset;
    private bool _pressed, _released, _down;
    private Vector2 _wheel;

    internal DevGui(IGraphicsBackend graphics, IWindow window, IInputBackend input, Func<GlyphCache> glyphs, Action<Exception> report)
    {
        (_graphics, _window, _input, _report) = (graphics, window, input, report);
        _painter = new DevGuiPainter(graphics, glyphs);
    }

    /// <summary>Text size of the controls drawn from now on, in pixels.</summary>
    public int FontSize
    {
        get;
        set => field = Math.Clamp(value, 6, GlyphCache.MaxPixelSize);
    } = 16;

    /// <summary>Width of the scroll views' bars, in pixels.</summary>
    public float ScrollBarWidth
    {
        get;
        set => field = Math.Max(4, value);
    } = 12;

    /// <summary>The pointer (screen pixels, top-left origin) is over a window this frame.</summary>
    public bool IsPointerOverWindow { get; private set; }

    /// <summary>The pointer this frame, in screen pixels with the origin at the top-left.</summary>
    public Vector2 PointerPosition => _mouse;

    /// <summary>This frame the left button is held, went down or came up, or the wheel turned.</summary>
    public bool IsPointerBusy => _down || _pressed || _released || _wheel != Vector2.Zero;

    /// <summary>The left button went down this frame.</summary>
    public bool IsPointerPressed => _pressed;

    /// <summary>The left button came up this frame.</summary>
    public bool IsPointerReleased => _released;

    /// <summary>A control took this frame's input: a press, a release, typing or the wheel.</summary>
    public bool InputUsed { get; private set; }

    /// <summary>
    /// The labels, buttons and toggles drawn in the last frame inside windows, with their text and on-screen rectangle
    /// (clipped away ones included), so that tools can be driven by what they show.
    /// </summary>
    public IReadOnlyList<(string Text, Rect Rect)> Controls => _lastControls;

    /// <summary>Height of a window's title bar at the current font size; the contents start below it.</summary>
    public float WindowTitleHeight => _painter.LineHeight(FontSize) + Padding;

    /// <summary>The rectangle of the last control laid out.</summary>
    public Rect LastRect { get; private set; }

    public void Register(IDevGuiClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (!_clients.Contains(client)) _clients.Add(client);
    }

    public void Unregister(IDevGuiClient client) => _clients.Remove(client);

    /// <summary>Runs the clients and draws what they lay out; the frame renderer calls it last.</summary>
    internal void Run(DrawSubmitter submitter)
    {
        if (_clients.Count == 0)
        {
            IsPointerOverWindow = InputUsed = false;
            _lastControls.Clear();
            return;
        }
        TakeInput();
        _painter.Begin(submitter);
        try
        {
            for (var i = 0; i < _clients.Count; i++)
            {
                var client = _clients[i];
                try
                {
                    client.OnDevGui(this);
                }
                catch (Exception e)
                {
                    _report(e);
                }
                // A client that threw inside a window leaves it open; close what it left.
                while (_groups.Count > 0) _groups.RemoveAt(_groups.Count - 1);
                _clips.Clear();
                _painter.Clip(null);
                _windowIndex = -1;
            }
        }
        finally
        {
            _painter.End();
            if (_released) _active = 0;
            _lastWindows.Clear();
            _lastWindows.AddRange(_windows);
            _windows.Clear();
            _lastControls.Clear();
            _lastControls.AddRange(_controls);
            _controls.Clear();
        }
    }

    /// <summary>A label at a fixed rectangle, outside any window.</summary>
    public void Label(Rect rect, string text)
    {
        _painter.Text(rect.X, rect.Y, text ?? "", FontSize, TextColour);
        LastRect = rect;
    }

    /// <summary>
    /// A window with a title bar that drags it; <paramref name="contents"/> lays out its controls. Returns the window's
    /// rectangle, moved when it was dragged.
    /// </summary>
    public Rect Window(int id, Rect rect, string title, Action<DevGui> contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        _windowIndex = _windows.Count;
        _windows.Add(rect);
        _windowId = id;
        _sequence = 0;
        if (rect.Contains(_mouse)) IsPointerOverWindow = true;
        var titleHeight = WindowTitleHeight;
        var titleBar = new Rect(rect.X, rect.Y, rect.Width, titleHeight);
        var dragId = NextId();
        if (Press(titleBar))
        {
            _active = dragId;
            _dragOffset = _mouse - rect.Min;
        }
        if (_active == dragId && _down)
        {
            rect = rect with { X = _mouse.X - _dragOffset.X, Y = _mouse.Y - _dragOffset.Y };
            _windows[_windowIndex] = rect;
            titleBar = titleBar with { X = rect.X, Y = rect.Y };
            InputUsed = true;
        }
        _painter.Fill(rect, WindowBack);
        _painter.Fill(titleBar, TitleBack);
        PushClip(rect);
        _painter.Text(rect.X + Padding, rect.Y + Padding / 2, title ?? "", FontSize, TextColour);
        _groups.Add(new Group(false, rect.X + Padding, rect.Y + titleHeight + Padding, rect.Width - 2 * Padding));
        try
        {
            contents(this);
        }
        finally
        {
            _groups.Clear();
            foreach (var draw in _deferred) draw();
            _deferred.Clear();
            PopClip();
            _windowIndex = -1;
        }
        return rect;
    }

    public void Label(string text)
    {
        text ??= "";
        var r = Next(_painter.Measure(text, FontSize) + 2 * Padding, LineHeight);
        _controls.Add((text, r));
        _painter.Text(r.X + Padding, r.Y + Padding / 2, text, FontSize, TextColour);
    }

    /// <summary>True on the frame the button is clicked (pressed and released on it).</summary>
    public bool Button(string text)
    {
        text ??= "";
        var r = Next(_painter.Measure(text, FontSize) + 4 * Padding, LineHeight);
        _controls.Add((text, r));
        var id = NextId();
        if (Press(r)) _active = id;
        var clicked = _active == id && _released && Hover(r);
        _painter.Fill(r, _active == id && _down ? ControlActive : Hover(r) ? ControlHot : ControlBack);
        var width = _painter.Measure(text, FontSize);
        _painter.Text(r.X + (r.Width - width) / 2, r.Y + Padding / 2, text, FontSize, TextColour);
        if (clicked) InputUsed = true;
        return clicked;
    }

    public bool Toggle(bool value, string text)
    {
        text ??= "";
        var box = LineHeight - 2 * Padding;
        var r = Next(box + 3 * Padding + _painter.Measure(text, FontSize), LineHeight);
        _controls.Add((text, r));
        var id = NextId();
        if (Press(r)) _active = id;
        if (_active == id && _released && Hover(r))
        {
            value = !value;
            InputUsed = true;
        }
        var square = new Rect(r.X + Padding, r.Y + Padding, box, box);
        _painter.Fill(square, Hover(r) ? ControlHot : ControlBack);
        if (value) _painter.Fill(new Rect(square.X + 3, square.Y + 3, square.Width - 6, square.Height - 6), Accent);
        _painter.Text(square.X + box + Padding, r.Y + Padding / 2, text, FontSize, TextColour);
        return value;
    }

    /// <summary>One line of editable text: a click gives it the keyboard; Enter, Escape or a click elsewhere take it away.</summary>
    public string TextField(string text)
    {
        text ??= "";
        var r = Next(Math.Max(8 * FontSize, _painter.Measure(text, FontSize) + 3 * Padding), LineHeight);
        var id = NextId();
        if (_pressed) _focus = Press(r) ? id : _focus == id ? 0 : _focus;
        if (_focus == id)
        {
            var typed = _input.TextInput;
            if (typed.Length > 0) text += typed;
            if (_input.IsKeyPressed(Key.Backspace) && text.Length > 0)
                text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
            if (_input.IsKeyPressed(Key.Enter) || _input.IsKeyPressed(Key.KeypadEnter) || _input.IsKeyPressed(Key.Escape)) _focus = 0;
            InputUsed = true;
        }
        _painter.Fill(r, FieldBack);
        _painter.Outline(r, _focus == id ? Accent : ControlBack);
        _painter.Text(r.X + Padding, r.Y + Padding / 2, text, FontSize, TextColour);
        if (_focus == id)
            _painter.Fill(new Rect(r.X + Padding + _painter.Measure(text, FontSize) + 1, r.Y + Padding, 2, LineHeight - 2 * Padding), TextColour);
        return text;
    }

    /// <summary>A closed list showing the selected option; a click opens the options below it, a click on one selects it.</summary>
    public int Dropdown(int selected, IReadOnlyList<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var widest = 0f;
        foreach (var option in options) widest = Math.Max(widest, _painter.Measure(option, FontSize));
        var r = Next(widest + 4 * Padding + FontSize, LineHeight);
        var id = NextId();
        var open = _openDropdown == id;
        var list = new Rect(r.X, r.Y + r.Height, r.Width, options.Count * LineHeight);
        if (open && _pressed)
        {
            if (list.Contains(_mouse) && InClip(_mouse))
            {
                selected = Math.Clamp((int)((_mouse.Y - list.Y) / LineHeight), 0, options.Count - 1);
                InputUsed = true;
            }
            _openDropdown = 0;
        }
        else if (Press(r))
        {
            _openDropdown = id;
            InputUsed = true;
        }
        _painter.Fill(r, Hover(r) ? ControlHot : ControlBack);
        var label = (uint)selected < (uint)options.Count ? options[selected] : "";
        _painter.Text(r.X + Padding, r.Y + Padding / 2, label, FontSize, TextColour);
        _painter.Text(r.X + r.Width - FontSize, r.Y + Padding / 2, "▼", FontSize, TextColour);
        if (_openDropdown == id)
        {
            var size = FontSize;
            var clip = _clips.Count > 0 ? _clips.Peek() : null;
            var hoverRow = list.Contains(_mouse) ? (int)((_mouse.Y - list.Y) / LineHeight) : -1;
            var lineHeight = LineHeight;
            // The open list draws over the rest of the window.
            _deferred.Add(() =>
            {
                _painter.Clip(clip);
                _painter.Fill(list, FieldBack);
                for (var i = 0; i < options.Count; i++)
                {
                    var row = new Rect(list.X, list.Y + i * lineHeight, list.Width, lineHeight);
                    if (i == hoverRow || i == selected) _painter.Fill(row, i == hoverRow ? ControlHot : ControlBack);
                    _painter.Text(row.X + Padding, row.Y + Padding / 2, options[i], size, TextColour);
                }
                _painter.Outline(list, Accent);
            });
        }
        return selected;
    }

    public void Space(float pixels) => Next(pixels, pixels);

    /// <summary>Lays out what follows side by side until <see cref="EndHorizontal"/>.</summary>
    public void BeginHorizontal() => BeginGroup(true);

    public void EndHorizontal() => EndGroup(true);

    /// <summary>Lays out what follows one under the other until <see cref="EndVertical"/> (inside a horizontal group: a column).</summary>
    public void BeginVertical() => BeginGroup(false);

    public void EndVertical() => EndGroup(false);

    /// <summary>
    /// A region of the given height (and width; 0: the width of the enclosing vertical group) whose contents scroll
    /// vertically by the wheel or the bar at its right; returns the scroll position to pass again next frame. Close it
    /// with <see cref="EndScrollView"/>.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 position, float height, float width = 0)
    {
        var r = Next(0, height);
        if (width > 0 && width < r.Width) LastRect = r = r with { Width = width };
        var id = NextId();
        var content = _contentHeights.GetValueOrDefault(id);
        var overflow = Math.Max(0, content - r.Height);
        if (Hover(r) && _wheel.Y != 0 && overflow > 0)
        {
            position.Y -= _wheel.Y * LineHeight * 3;
            InputUsed = true;
        }
        var track = new Rect(r.X + r.Width - ScrollBarWidth, r.Y, ScrollBarWidth, r.Height);
        if (Press(track)) _active = id;
        if (_active == id && _down && overflow > 0)
        {
            position.Y = (_mouse.Y - r.Y) / r.Height * content - r.Height / 2;
            InputUsed = true;
        }
        position.Y = Math.Clamp(position.Y, 0, overflow);
        if (overflow > 0)
        {
            _painter.Fill(track, FieldBack);
            var thumb = r.Height * r.Height / content;
            _painter.Fill(new Rect(track.X + 2, r.Y + position.Y / content * r.Height, ScrollBarWidth - 4, thumb), _active == id ? ControlActive : ControlHot);
        }
        PushClip(r with { Width = r.Width - ScrollBarWidth });
        _groups.Add(new Group(false, r.X, r.Y - position.Y, r.Width - ScrollBarWidth - Spacing) { ScrollId = id });
        return position;
    }

    public void EndScrollView()
    {
        var group = Pop(false);
        if (group.ScrollId == 0) throw new InvalidOperationException("EndScrollView without BeginScrollView");
        _contentHeights[group.ScrollId] = Math.Max(0, group.Used - Spacing);
        PopClip();
    }

    private float LineHeight => _painter.LineHeight(FontSize) + Padding;

    private void TakeInput()
    {
        var sx = (float)_graphics.ScreenWidth / Math.Max(1, _window.Width);
        var sy = (float)_graphics.ScreenHeight / Math.Max(1, _window.Height);
        _mouse = new Vector2(_input.MousePosition.X * sx, _input.MousePosition.Y * sy);
        _pressed = _input.IsMousePressed(MouseButton.Left);
        _released = _input.IsMouseReleased(MouseButton.Left);
        _down = _input.IsMouseDown(MouseButton.Left);
        _wheel = _input.WheelDelta;
        if (_pressed) _pressPosition = _mouse;
        IsPointerOverWindow = InputUsed = false;
        _hoverWindow = -1;
        for (var i = _lastWindows.Count - 1; i >= 0; i--)
        {
            if (!_lastWindows[i].Contains(_mouse)) continue;
            _hoverWindow = i;
            break;
        }
        if (_hoverWindow >= 0 && (_pressed || _released || _wheel != Vector2.Zero)) InputUsed = true;
    }

    private int NextId() => (_windowId + 1) * 65536 + ++_sequence;

    /// <summary>The pointer is over the rectangle, inside the clip, in the window that gets the input.</summary>
    private bool Hover(Rect r) => r.Contains(_mouse) && InClip(_mouse) && (_windowIndex < 0 || _windowIndex == _hoverWindow);

    private bool Press(Rect r) => _pressed && _active == 0 && Hover(r) && r.Contains(_pressPosition);

    private bool InClip(Vector2 point) => _clips.Count == 0 || _clips.Peek() is not { } clip || clip.Contains(point);

    private void PushClip(Rect r)
    {
        var clip = _clips.Count > 0 && _clips.Peek() is { } outer ? Intersect(outer, r) : r;
        _clips.Push(clip);
        _painter.Clip(clip);
    }

    private void PopClip()
    {
        _clips.Pop();
        _painter.Clip(_clips.Count > 0 ? _clips.Peek() : null);
    }

    private Rect Next(float width, float height)
    {
        if (_groups.Count == 0) throw new InvalidOperationException("laid-out controls go inside a window");
        var group = _groups[^1];
        Rect r;
        if (group.Horizontal)
        {
            r = new Rect(group.X + group.Used, group.Y, width, height);
            group.Used += width + Spacing;
            group.Extent = Math.Max(group.Extent, height);
        }
        else
        {
            // A column inside a row is as wide as its widest control; other vertical groups stretch their controls.
            r = new Rect(group.X, group.Y + group.Used, group.IsColumn && width > 0 ? Math.Min(width, group.Width) : group.Width, height);
            group.Used += height + Spacing;
            group.Extent = group.Used;
            group.Widest = Math.Max(group.Widest, width);
        }
        LastRect = r;
        return r;
    }

    private void BeginGroup(bool horizontal)
    {
        if (_groups.Count == 0) throw new InvalidOperationException("groups go inside a window");
        var parent = _groups[^1];
        var (x, y, width) = parent.Horizontal
            ? (parent.X + parent.Used, parent.Y, Math.Max(0, parent.Width - parent.Used))
            : (parent.X, parent.Y + parent.Used, parent.Width);
        _groups.Add(new Group(horizontal, x, y, width) { IsColumn = !horizontal && parent.Horizontal });
    }

    private void EndGroup(bool horizontal)
    {
        var group = Pop(horizontal);
        if (group.ScrollId != 0) throw new InvalidOperationException("a scroll view is closed with EndScrollView");
        var parent = _groups[^1];
        var (width, height) = horizontal ? (group.Used, group.Extent) : (group.Width, group.Used);
        if (parent.Horizontal)
        {
            parent.Used += (horizontal ? width : group.Widest) + Spacing;
            parent.Extent = Math.Max(parent.Extent, height);
        }
        else
        {
            parent.Used += height + Spacing;
            parent.Extent = parent.Used;
        }
    }

    private Group Pop(bool horizontal)
    {
        if (_groups.Count < 2 || _groups[^1].Horizontal != horizontal)
            throw new InvalidOperationException($"End{(horizontal ? "Horizontal" : "Vertical")} does not match the group opened last");
        var group = _groups[^1];
        _groups.RemoveAt(_groups.Count - 1);
        return group;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private sealed class Group(bool horizontal, float x, float y, float width)
    {
        public bool Horizontal { get; } = horizontal;
        public float X { get; } = x;
        public float Y { get; } = y;
        public float Width { get; } = width;
        /// <summary>Pixels taken along the group's direction.</summary>
        public float Used;
        /// <summary>Height of the contents (a row: its tallest control).</summary>
        public float Extent;
        public float Widest;
        public bool IsColumn;
        public int ScrollId;
    }
}
