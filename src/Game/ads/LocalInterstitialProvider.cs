using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The stand-in advert of builds with no advert network: our own short full-screen card, drawn over everything
/// (the scene-change blocks included), that closes itself after <see cref="Seconds"/> of real time or on any key,
/// button or touch. It lives beside the advert manager and answers at once, on the main thread.
/// </summary>
public sealed class LocalInterstitialProvider : Component, IInterstitialProvider, IOverlayRenderer
{
    /// <summary>Drawn over the scene-change cover, under the debug views.</summary>
    public const int OverlayOrder = RenderWorld.LayersOverOverlayOrder + 100;

    /// <summary>The card's picture, drawn at <see cref="PictureScale"/> canvas pixels per art pixel.</summary>
    public Sprite? Picture;

    public int PictureScale = 2;

    public LanguageText? Title;

    public LanguageText? Line;

    public Color Background = new(0.02f, 0.05f, 0.09f);

    public Color TitleColor = Color.White;

    public Color LineColor = Color.White;

    public Color BarColor = Color.White;

    /// <summary>The frame drawn a little inside the screen's edge.</summary>
    public Color FrameColor = Color.White;

    /// <summary>Canvas pixels between the screen's edge and the frame.</summary>
    public float FrameInset = 14f;

    /// <summary>Real seconds the card stays up by itself.</summary>
    public float Seconds = 4f;

    /// <summary>Real seconds before input closes it (the press that brought the player here does not).</summary>
    public float InputGrace = 0.4f;

    private readonly TextLayout _title = new();
    private readonly TextLayout _line = new();
    private Card? _shown;
    private double _shownAt;
    private RenderWorld? _render;

    /// <summary>True while the card is on screen.</summary>
    public bool IsShowing => _shown is not null;

    /// <summary>Always: the card needs no network.</summary>
    public bool NetworkReachable => true;

    public void Initialize(Action completed) => completed();

    public void Load(string adUnitId, Action<IInterstitialAd?, string?> completed) => completed(new Card(this), null);

    void IOverlayRenderer.DrawOverlay(OverlayCanvas canvas)
    {
        if (_shown is null)
        {
            return;
        }

        canvas.FillRect(0f, 0f, canvas.Width, canvas.Height, Background);
        var inset = FrameInset;
        canvas.FillRect(inset, inset, canvas.Width - (2f * inset), 2f, FrameColor);
        canvas.FillRect(inset, canvas.Height - inset - 2f, canvas.Width - (2f * inset), 2f, FrameColor);
        canvas.FillRect(inset, inset, 2f, canvas.Height - (2f * inset), FrameColor);
        canvas.FillRect(canvas.Width - inset - 2f, inset, 2f, canvas.Height - (2f * inset), FrameColor);
        var font = World.GetService<FontLibrary>().Default;
        var texts = Texts.Of(World);
        var y = canvas.Height * 0.22f;
        if (Picture is { } picture)
        {
            var height = picture.Rect.Height * PictureScale;
            var width = picture.Rect.Width * PictureScale;
            canvas.DrawSprite(picture, (canvas.Width - width) / 2f, y, width, height, Color.White);
            y += height + 12f;
        }

        font.Layout(texts.Get(Title), new TextOptions(TextAlignment.Center, canvas.Width - 32, 0, 2), _title);
        canvas.DrawText(_title, new Vector2(MathF.Round((canvas.Width - _title.Width) / 2f), MathF.Round(y)), TitleColor);
        y += _title.Height + 8f;
        font.Layout(texts.Get(Line), new TextOptions(TextAlignment.Center, canvas.Width - 32), _line);
        canvas.DrawText(_line, new Vector2(MathF.Round((canvas.Width - _line.Width) / 2f), MathF.Round(y)), LineColor);

        // What is left of the card's time, as a shrinking bar.
        var left = 1f - Math.Clamp((float)((Time.UnscaledElapsed - _shownAt) / Math.Max(0.01f, Seconds)), 0f, 1f);
        var barWidth = canvas.Width * 0.4f;
        canvas.FillRect((canvas.Width - barWidth) / 2f, canvas.Height - 24f, barWidth * left, 3f, BarColor);
    }

    protected override void Update()
    {
        if (_shown is not { } card)
        {
            return;
        }

        var elapsed = Time.UnscaledElapsed - _shownAt;
        if (elapsed >= Seconds || (elapsed >= InputGrace && World.Input.AnyKeyDown))
        {
            Hide();
            card.RaiseClosed();
        }
    }

    protected override void OnDisable() => Hide();

    private void Show(Card card)
    {
        _shown = card;
        _shownAt = Time.UnscaledElapsed;
        _render ??= World.GetService<RenderWorld>();
        _render.AddOverlay(this, OverlayOrder);
    }

    private void Hide()
    {
        _shown = null;
        _render?.RemoveOverlay(this);
    }

    /// <summary>One card: shown once, then spent.</summary>
    private sealed class Card(LocalInterstitialProvider provider) : IInterstitialAd
    {
        private bool _used;
        private bool _destroyed;

        public event Action? Opened;

        public event Action? Closed;

        public event Action? ImpressionRecorded;

        public event Action? Clicked
        {
            add { }
            remove { }
        }

        public event Action<string>? FailedToShow;

        public event Action<string, long>? Paid
        {
            add { }
            remove { }
        }

        public string ResponseInfo => "the local card";

        public bool CanShowAd() => !_used && !_destroyed && provider.IsActiveAndEnabled;

        public void Show()
        {
            if (!CanShowAd())
            {
                FailedToShow?.Invoke("the card was shown already or is gone");
                return;
            }

            _used = true;
            provider.Show(this);
            Opened?.Invoke();
            ImpressionRecorded?.Invoke();
        }

        public void Destroy()
        {
            _destroyed = true;
            if (ReferenceEquals(provider._shown, this))
            {
                provider.Hide();
            }
        }

        public void RaiseClosed() => Closed?.Invoke();
    }
}
