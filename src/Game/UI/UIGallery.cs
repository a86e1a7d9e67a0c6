// The gallery screen: the photos of the data folder's "photos" as pages of thumbnails, newest first, each with its
// level, step and the player's points; one opens full size, arrows step through them, a photo can be deleted
// after a confirmation, and the folder opens in the system's file manager. Thumbnails come from a cache that loads
// them off the frame loop; a file that is not a photo shows a placeholder with its name. Mouse and touch on the
// buttons and cells, the arrows, Enter, Delete and Escape on the keyboard, a gamepad's stick, A and B.
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.Photo;

namespace ShutterRush.UI;

/// <summary>
/// Keeps one list of photos and two indexes into it, and redraws a fixed set of cells from them.
/// Open must run first: it lists the folder and makes the thumbnail cache that the grid reads. From
/// then on Update drives everything while the screen is open: it pumps the cache, picks up a
/// finished full-size load, then handles input. Input and public calls change the selection, the
/// photo shown or the pending delete question, and RefreshGrid turns that state into cells.
/// Full-size decoding runs on a worker task whose result is only touched in Update.
/// </summary>
public sealed class UIGallery : Component
{
    /// <summary>
    /// The widgets of one thumbnail slot. RefreshGrid refills the same cells for whichever page is
    /// current.
    /// </summary>
    public sealed class Cell
    {
        public GameObject root = null!;
        public Image frame = null!;
        public RawImage picture = null!;
        public GameObject placeholder = null!;
        public TMP_Text placeholderName = null!;
        public TMP_Text caption = null!;
    }

    /// <summary>The folder shown ("photos" in the data folder).</summary>
    public string folder = "";

    public CanvasAnimator? panel;
    public CanvasAnimator? viewer;
    public CanvasAnimator? confirm;
    /// <summary>
    /// Its length is the page size, so paging follows from how many cells are assigned.
    /// </summary>
    public Cell[] cells = Array.Empty<Cell>();
    public TMP_Text? pageLabel;
    public TMP_Text? emptyLabel;
    public RawImage? fullPicture;
    public TMP_Text? fullCaption;
    public TMP_Text? fullName;
    public TMP_Text? fullProblem;
    public TMP_Text? message;

    public Color frameColour = new(0.93f, 0.94f, 0.97f, 1f);
    public Color selectedColour = new(1f, 0.85f, 0.24f, 1f);
    /// <summary>
    /// Used as the step for a move up or down, so it has to match the cells' layout for the
    /// selection to land in the neighbouring row.
    /// </summary>
    public int columns = 3;
    public float stickThreshold = 0.6f;

    [NonSerialized] private List<AlbumPhoto> _photos = new();
    [NonSerialized] private ThumbnailCache? _cache;
    [NonSerialized] private int _selected;
    /// <summary>
    /// Index of the photo in the viewer, or -1 when the viewer is closed.
    /// </summary>
    [NonSerialized] private int _shown = -1;
    [NonSerialized] private bool _open;
    [NonSerialized] private bool _confirming;
    /// <summary>
    /// Whether the stick was past the threshold at the last check, so one push gives one step.
    /// </summary>
    [NonSerialized] private bool _stickHeld;
    /// <summary>
    /// The pending full-size load, or null when none is awaited. Replacing or clearing it discards
    /// the earlier result, so a slow load cannot appear over a newer photo.
    /// </summary>
    [NonSerialized] private Task<PngDecoder.Image>? _full;
    [NonSerialized] private Engine.Rendering.Texture2D? _fullTexture;

    public bool IsOpen => _open;
    public bool IsViewing => _shown >= 0;
    public bool IsConfirming => _confirming;
    public IReadOnlyList<AlbumPhoto> Photos => _photos;
    public int Selected => _selected;
    public int PerPage => cells.Length;
    /// <summary>
    /// Zero-based and derived from the selection, so the page cannot drift from it: with 9 cells,
    /// photo 9 is on page 1.
    /// </summary>
    public int Page => PerPage == 0 ? 0 : _selected / PerPage;
    /// <summary>
    /// Rounds up: 10 photos in 9 cells give (10 + 8) / 9 = 2 pages. An empty album still counts as
    /// one page.
    /// </summary>
    public int Pages => Math.Max(1, (_photos.Count + PerPage - 1) / Math.Max(PerPage, 1));
    public ThumbnailCache? Cache => _cache;

    public void Open()
    {
        if (_open) return;
        _open = true;
        // Made on the first opening and kept for later ones. It has room for three pages but at
        // least 12 entries: 9 cells give 27, 3 cells give 12.
        _cache ??= new ThumbnailCache(capacity: Math.Max(PerPage * 3, 12));
        _photos = PhotoAlbum.List(folder);
        _selected = 0;
        _shown = -1;
        _confirming = false;
        if (message is not null) message.Text = "";
        panel?.Show();
        RefreshGrid();
    }

    public void Close()
    {
        if (!_open) return;
        // Unwinds from the innermost layer outwards, so the next opening does not find a question
        // or viewer still up.
        if (_confirming) CancelDelete();
        if (_shown >= 0) CloseViewer();
        _open = false;
        panel?.Hide();
    }

    /// <summary>Moves the selection by <paramref name="by"/> photos (pages turn with it), clamped to the album.</summary>
    public void Move(int by)
    {
        // Math.Clamp throws when its upper bound is below the lower one, as -1 would be for an
        // empty album.
        if (_photos.Count == 0) return;
        _selected = Math.Clamp(_selected + by, 0, _photos.Count - 1);
        if (_shown >= 0) Show(_selected);
        RefreshGrid();
    }

    /// <summary>The first photo of the next page (the last page stays).</summary>
    public void NextPage()
    {
        if (Page < Pages - 1) Move(Math.Min((Page + 1) * PerPage, _photos.Count - 1) - _selected);
    }

    /// <summary>The first photo of the page before.</summary>
    public void PreviousPage()
    {
        if (Page > 0) Move((Page - 1) * PerPage - _selected);
    }

    /// <summary>Opens photo <paramref name="index"/> full size.</summary>
    public void Show(int index)
    {
        // Also makes ShowSelected harmless on an empty album, where the selection is still 0.
        if (index < 0 || index >= _photos.Count) return;
        _selected = _shown = index;
        var photo = _photos[index];
        if (fullName is not null) fullName.Text = photo.FileName;
        if (fullCaption is not null) fullCaption.Text = PhotoAlbum.Caption(photo, _cache?.Get(photo).Points);
        if (fullProblem is not null) fullProblem.Text = "";
        // The previous photo stays hidden until ShowFull has the new one.
        if (fullPicture is not null) fullPicture.GameObject.SetActive(false);
        var path = photo.Path;
        // Reading and decoding run off the frame loop. A failure is thrown here so that it travels
        // in the task to ShowFull.
        _full = Task.Run(() =>
        {
            var status = SafeFile.TryReadAll(path, ThumbnailCache.MaxFileBytes, out var bytes, out var reason);
            if (status != FileReadStatus.Read) throw new InvalidDataException(status == FileReadStatus.Missing ? "the file is gone" : reason);
            return PngDecoder.Decode(bytes);
        });
        viewer?.Show();
    }

    public void ShowSelected() => Show(_selected);

    public void CloseViewer()
    {
        _shown = -1;
        _full = null;
        viewer?.Hide();
        RefreshGrid();
    }

    public void AskDelete()
    {
        if (_shown < 0) return;
        _confirming = true;
        confirm?.Show();
    }

    public void CancelDelete()
    {
        _confirming = false;
        confirm?.Hide();
    }

    /// <summary>Deletes the photo shown, after the confirmation; the next one (or the one before) is shown instead.</summary>
    public void ConfirmDelete()
    {
        // The question only counts while a photo is in the viewer, since that photo is the one
        // deleted.
        if (!_confirming || _shown < 0) return;
        _confirming = false;
        confirm?.Hide();
        var photo = _photos[_shown];
        try
        {
            // File.Delete does not throw for a file that is already gone, so such a photo still
            // leaves the list below.
            File.Delete(photo.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (message is not null) message.Text = $"Could not delete {photo.FileName}: {ex.Message}";
            Log.Warning($"Could not delete the photo \"{photo.Path}\": {ex.Message}", this);
            // On failure the list, the cache and the viewer stay as they were.
            return;
        }
        _cache?.Forget(photo.Path);
        _photos.RemoveAt(_shown);
        if (_photos.Count == 0)
        {
            CloseViewer();
            return;
        }
        // After the removal the same index holds the next photo. Deleting index 4 of 5 leaves
        // four, so Min(4, 3) steps back to 3.
        Show(Math.Min(_shown, _photos.Count - 1));
        RefreshGrid();
    }

    /// <summary>Opens the folder in the system's file manager: the folder is passed as an argument, never through a shell.</summary>
    public void OpenFolder()
    {
        try
        {
            // Does nothing if the folder exists; otherwise there would be nothing to open before
            // the first photo.
            Directory.CreateDirectory(folder);
            var psi = new ProcessStartInfo(FileManager()) { UseShellExecute = false };
            psi.ArgumentList.Add(Path.GetFullPath(folder));
            // Disposing releases this program's handle only; the file manager keeps running.
            using var _ = Process.Start(psi);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            if (message is not null) message.Text = "No file manager could be opened.";
            Log.Warning($"The photo folder \"{folder}\" could not be opened in a file manager: {ex.Message}", this);
        }
    }

    /// <summary>The program that shows a folder on this system.</summary>
    public static string FileManager() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    protected override void Update()
    {
        if (!_open) return;
        if (_cache is not null && _cache.Pump() > 0) RefreshGrid();
        if (_full is { IsCompleted: true } full)
        {
            // Cleared first, so each finished load is handled once.
            _full = null;
            ShowFull(full);
        }
        HandleKeys();
    }

    protected override void OnDestroy() => _cache?.Dispose();

    private void HandleKeys()
    {
        var stick = Input.GetGamepadStick(0);
        bool leaning = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) > stickThreshold;
        int stickStep = 0;
        // The stronger axis wins, with ties going sideways. With 3 columns, a push of (0.2, 0.9)
        // gives -3, one row up.
        if (leaning && !_stickHeld)
            stickStep = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? Math.Sign(stick.X) : -Math.Sign(stick.Y) * columns;
        // Updated before the early returns below, so a stick held while the viewer closes does not
        // count as a new push in the grid.
        _stickHeld = leaning;
        bool accept = Input.GetKeyDown(KeyCode.Return) || Input.GetGamepadButtonDown(0, GamepadButtons.A);
        bool back = Input.GetGamepadButtonDown(0, GamepadButtons.B);
        // The question takes all input until it is answered.
        if (_confirming)
        {
            if (accept) ConfirmDelete();
            else if (back) CancelDelete();
            return;
        }
        if (back)
        {
            if (_shown >= 0) CloseViewer();
            else Close();
            return;
        }
        if (_shown >= 0)
        {
            // Only the sign of the stick step matters here, so a push up or down also moves by one
            // photo.
            if (Input.GetKeyDown(KeyCode.LeftArrow) || stickStep < 0) Move(-1);
            else if (Input.GetKeyDown(KeyCode.RightArrow) || stickStep > 0) Move(1);
            if (Input.GetKeyDown(KeyCode.Delete)) AskDelete();
            return;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Move(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Move(1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) Move(-columns);
        if (Input.GetKeyDown(KeyCode.DownArrow)) Move(columns);
        if (stickStep != 0) Move(stickStep);
        float wheel = Input.MouseScrollDelta;
        if (wheel > 0.5f) PreviousPage();
        else if (wheel < -0.5f) NextPage();
        // Comes last, so it opens the photo selected after any move in the same frame.
        if (accept) ShowSelected();
    }

    private void ShowFull(Task<PngDecoder.Image> task)
    {
        if (task.IsCompletedSuccessfully)
        {
            var image = task.Result;
            // The texture is reused while the size stays the same.
            if (_fullTexture is null || _fullTexture.Width != image.Width || _fullTexture.Height != image.Height)
                _fullTexture = new Engine.Rendering.Texture2D(image.Width, image.Height, "Gallery Photo");
            _fullTexture.SetPixels(ThumbnailCache.ToColours(image));
            _fullTexture.Apply();
            if (fullPicture is not null)
            {
                fullPicture.Texture = _fullTexture;
                fullPicture.GameObject.SetActive(true);
            }
        }
        else if (fullProblem is not null)
        {
            // Unwraps the task's AggregateException. Only an InvalidDataException has its message
            // shown, for example "(the file is gone)"; others get the plain sentence.
            var ex = task.Exception?.GetBaseException();
            fullProblem.Text = "This file is not a photo this game can show" + (ex is InvalidDataException ? $" ({ex.Message})." : ".");
        }
    }

    private void RefreshGrid()
    {
        if (emptyLabel is not null) emptyLabel.GameObject.SetActive(_photos.Count == 0);
        if (pageLabel is not null)
            pageLabel.Text = _photos.Count == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{Page + 1} / {Pages}   ·   {_photos.Count} photos");
        // On page 1 with 9 cells, the cells show photos 9 to 17; those past the end of the list
        // are hidden.
        int first = Page * PerPage;
        for (int c = 0; c < cells.Length; c++)
        {
            var cell = cells[c];
            int index = first + c;
            bool used = index < _photos.Count;
            cell.root.SetActive(used);
            if (!used) continue;
            var photo = _photos[index];
            var thumb = _cache!.Get(photo);
            cell.frame.Color = index == _selected ? selectedColour : frameColour;
            cell.picture.GameObject.SetActive(thumb.Texture is not null);
            if (thumb.Texture is not null) cell.picture.Texture = thumb.Texture;
            cell.placeholder.SetActive(thumb.Problem is not null);
            if (thumb.Problem is not null) cell.placeholderName.Text = photo.FileName;
            // A thumbnail with neither a problem nor a finished load shows an ellipsis until a
            // later redraw.
            cell.caption.Text = thumb.Problem is not null ? "cannot be shown" : thumb.Done ? PhotoAlbum.Caption(photo, thumb.Points) : "…";
        }
    }
}
