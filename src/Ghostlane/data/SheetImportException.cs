namespace Ghostlane.Data;

/// <summary>A sheet cell or layout that cannot become asset data; the message names sheet, row and column.</summary>
public sealed class SheetImportException : Exception
{
    public SheetImportException(string message) : base(message) { }
    public SheetImportException(string message, Exception inner) : base(message, inner) { }
}
