// Writes preferences into the launch store of the folder on its command line, one key after another, and
// prints "ack KEY" for each key only once the store has it: the crash test kills this process mid-stream
// and then checks that every acknowledged key is still there.
//
// usage: CragRescue.PrefsWriter DATA_DIR RUN [COUNT]
//        CragRescue.PrefsWriter DATA_DIR --hold-lock SECONDS
//   (the second form takes the store's write lock as another program would, prints "holding", and lets go
//    after SECONDS: the game beside it must play on without waiting)
using CragRescue.Engine;
using CragRescue.Engine.Prefs;
using CragRescue.PrefsWriter;

if (args.Length < 2)
{
    Console.Error.WriteLine("usage: CragRescue.PrefsWriter DATA_DIR RUN [COUNT]");
    return 2;
}
string dataDir = args[0];
if (args[1] == "--hold-lock")
{
    double seconds = double.Parse(args.Length > 2 ? args[2] : "5", System.Globalization.CultureInfo.InvariantCulture);
    using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataDir, SqlitePreferenceStore.FileName)};Pooling=False");
    holder.Open();
    using (var begin = holder.CreateCommand())
    {
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
    }
    Console.WriteLine("holding");
    Thread.Sleep(TimeSpan.FromSeconds(seconds));
    using (var end = holder.CreateCommand())
    {
        end.CommandText = "ROLLBACK";
        end.ExecuteNonQuery();
    }
    Console.WriteLine("released");
    return 0;
}
string run = args[1];
int count = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200_000;

Log.EchoToConsole = false;
using var runtime = new GameRuntime(new RuntimeOptions { DataDir = dataDir });
var store = runtime.Preferences;
if (store is not SqlitePreferenceStore file)
{
    Console.Error.WriteLine("the launch did not get the file store");
    return 1;
}
Console.WriteLine("ready");

for (int i = 0; i < count; i++)
{
    // Rotate through the three kinds so every one of them goes through the crash.
    var value = PrefsWriterValues.For(run, i);
    switch (value)
    {
        case int n: store.SetInt(PrefsWriterValues.Key(run, i), n); break;
        case float f: store.SetFloat(PrefsWriterValues.Key(run, i), f); break;
        case string s: store.SetString(PrefsWriterValues.Key(run, i), s); break;
    }
    // Saves land in the background: the writer waits for the commit, and reads the value back, before it vouches for it.
    if (!file.Flush(TimeSpan.FromSeconds(10)) || !PrefsWriterValues.Holds(store, run, i))
    {
        Console.Error.WriteLine("not stored: " + PrefsWriterValues.Key(run, i));
        return 1;
    }
    Console.WriteLine("ack " + PrefsWriterValues.Key(run, i));
}
Console.WriteLine("done");
return 0;
