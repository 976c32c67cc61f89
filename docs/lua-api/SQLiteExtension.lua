---@meta
-- Generated from the class registry: do not edit.

SQLiteExtension = SQLiteExtension or {}

--- The key-value store: named tables of text keys and text values in "data.db" of the persistent data folder, with typed setters and getters that store numbers in the culture "en" and booleans as "1"/"0". One instance per engine, reached through Instance; main thread only. SQLite errors and unparsable stored numbers are thrown to the caller, with one exception: a "data.db" that is not a readable database when the store is created (random bytes, a damaged file, a folder in its place) is kept aside under a time-stamped name and a fresh database takes its place.
---@class SQLiteExtension.SQLite
---@field DamagedLog string The warning written when a damaged database was kept aside; the kept file's path follows it.
---@field DatabaseFileName string
---@field Instance SQLiteExtension.SQLite The store of the current engine, created and opened on first use.
---@field LogPrefix string The prefix of the store's log lines and error messages.
---@field NullValueLogKey string
---@field NullValueLogPrefix string The error line for a stored NULL: prefix + table + NullValueLogKey + key + NullValueLogSuffix.
---@field NullValueLogSuffix string
---@field OpenLogPrefix string Written on every open, followed directly by the database's full path.
SQLiteExtension.SQLite = {}

--- Closes the connection; every operation but Open then throws.
function SQLiteExtension.SQLite:CloseDB() end

---@param tableName string
---@param key string
---@return boolean
function SQLiteExtension.SQLite:ContainKey(tableName, key) end

---@param tableName string
function SQLiteExtension.SQLite:CreateTable(tableName) end

---@param tableName string
---@param key string
function SQLiteExtension.SQLite:Delete(tableName, key) end

--- Removes every row of the table; the table stays.
---@param tableName string
function SQLiteExtension.SQLite:DeleteTable(tableName) end

--- Closes the connection when the engine that holds the store shuts down.
function SQLiteExtension.SQLite:Dispose() end

--- The text under the key, or defaultValue when the key is absent. A stored NULL is logged as an error and read as null.
---@param tableName string
---@param key string
---@param defaultValue string
---@return string
---@overload fun(tableName: string, key: string, defaultValue: integer): integer
---@overload fun(tableName: string, key: string, defaultValue: number): number
---@overload fun(tableName: string, key: string, defaultValue: number): number
---@overload fun(tableName: string, key: string, defaultValue: integer): any
---@overload fun(tableName: string, key: string, defaultValue: boolean): boolean
function SQLiteExtension.SQLite:GetValue(tableName, key, defaultValue) end

--- Opens "data.db" on the store's connection again (after CloseDB).
function SQLiteExtension.SQLite:Open() end

--- Writes the value under the key, replacing an earlier one. A null value is stored as NULL.
---@param tableName string
---@param key string
---@param value string
---@overload fun(tableName: string, key: string, value: integer)
---@overload fun(tableName: string, key: string, value: boolean)
---@overload fun(tableName: string, key: string, value: number)
---@overload fun(tableName: string, key: string, value: number)
---@overload fun(tableName: string, key: string, value: integer)
function SQLiteExtension.SQLite:SetValue(tableName, key, value) end

