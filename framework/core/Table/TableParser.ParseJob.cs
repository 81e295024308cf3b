namespace Tessara;

public static partial class TableParser
{
    /// <summary>One file's parse: read on a worker (or the calling thread), its data handed back through <see cref="Data"/>.</summary>
    private sealed class ParseJob
    {
        private readonly Type _itemType;
        private readonly string _name;
        private readonly byte[] _bytes;
        private readonly Type _dataType;
        private readonly ThreadAndLoad _owner;
        private int _countedOff;

        public ParseJob(Type itemType, string name, byte[] bytes, Type dataType, ThreadAndLoad owner)
        {
            _itemType = itemType;
            _name = name;
            _bytes = bytes;
            _dataType = dataType;
            _owner = owner;
        }

        /// <summary>Written by the parse before its code is published; read on the main thread after the code arrives.</summary>
        public object? Data { get; private set; }

        /// <summary>
        /// The parse task. A failure propagates (the worker reports it). The bytes stay counted until the result is
        /// handed back on the main thread: counting them off on the worker would make the choice of worker for the
        /// next file depend on how fast this one parsed, and a headless run would not replay exactly.
        /// </summary>
        public int Run()
        {
            if (_bytes.Length == 0)
            {
                ULogger.Log(0, "配置表转换:配置表{0}无配置", _itemType.Name);
                return (int)LocalCode.SUCCESS;
            }
            Data = TableFile.Parse(_bytes, _itemType, _dataType, $"table file '{_name}' ({_itemType.Name}, {_bytes.Length} bytes)");
            return (int)LocalCode.SUCCESS;
        }

        /// <summary>The parse on the calling thread: a failure is logged with the file's name and reported like a worker's.</summary>
        public int RunHere()
        {
            try
            {
                return Run();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Data = null;
                ULogger.Error(0, e);
                return (int)LocalCode.EXCEPTION_IN_THREAD;
            }
            finally
            {
                CountOff();
            }
        }

        /// <summary>Takes this file's bytes off its worker's load, once.</summary>
        public void CountOff()
        {
            if (Interlocked.Exchange(ref _countedOff, 1) == 0) Interlocked.Add(ref _owner.load, -_bytes.Length);
        }
    }
}
