using Showroom.Engine;

/// <summary>
/// What the gallery shows, read from a data file (assets/media/gallery.json): pages of images and videos with
/// their titles, paths relative to the streaming-assets folder. Problems are reported with file, line and
/// path; pages that cannot be used are left out and the rest is shown.
/// </summary>
public sealed class MediaGalleryContent
{
    /// <summary>One page: an image, or a video with an optional preview image.</summary>
    public sealed record Page(string Title, string? Image, string? Video, string? Preview);

    public string Title { get; init; } = "Media";
    public IReadOnlyList<Page> Pages { get; init; } = Array.Empty<Page>();

    /// <summary>Reads <paramref name="file"/>; problems go to <paramref name="report"/>. Never throws.</summary>
    public static MediaGalleryContent Load(string file, LoadReport report)
    {
        var root = DataNode.ParseFile(file, report);
        if (root is null) return new MediaGalleryContent();
        if (root.Kind != DataKind.Object) { report.Error(root, "the gallery file must be a JSON object"); return new MediaGalleryContent(); }
        if (root["format"] is not { } format || !format.TryGetInt(out int f) || f != 1) report.Error(root, "the gallery file needs \"format\": 1");
        foreach (var (k, v) in root.Properties)
            if (k is not ("format" or "title" or "pages")) report.Error(v, $"unknown gallery field '{k}'");
        string title = root["title"]?.AsString ?? "Media";
        var pages = new List<Page>();
        if (root["pages"] is not { Kind: DataKind.Array } list) { report.Error(root, "the gallery needs \"pages\": [...]"); return new MediaGalleryContent { Title = title }; }
        foreach (var p in list.Items)
        {
            if (p.Kind != DataKind.Object) { report.Error(p, "a page is an object with \"image\" or \"video\""); continue; }
            foreach (var (k, v) in p.Properties)
                if (k is not ("title" or "image" or "video" or "preview")) report.Error(v, $"unknown page field '{k}'");
            string? image = Text(p, "image", report), video = Text(p, "video", report), preview = Text(p, "preview", report);
            if ((image is null) == (video is null)) { report.Error(p, "a page has either \"image\" or \"video\""); continue; }
            if (image is not null && preview is not null) report.Warning(p["preview"]!, "an image page has no preview; it is ignored");
            pages.Add(new Page(Text(p, "title", report) ?? "", image, video, video is not null ? preview : null));
        }
        return new MediaGalleryContent { Title = title, Pages = pages };
    }

    private static string? Text(DataNode page, string key, LoadReport report)
    {
        if (page[key] is not { } v) return null;
        if (v.Kind == DataKind.String && !string.IsNullOrWhiteSpace(v.AsString)) return v.AsString!.Trim();
        report.Error(v, $"\"{key}\" must be a non-empty text");
        return null;
    }
}
