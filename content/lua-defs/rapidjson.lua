---@meta rapidjson
-- The built-in JSON module: `local rapidjson = require 'rapidjson'`.

---@class rapidjson
---@field null userdata  the value that stands for JSON null inside tables
local rapidjson = {}

---Decodes JSON text; raises an error with the position for invalid text.
---@param text string
---@return any
function rapidjson.decode(text) end

---Encodes a value as JSON text.
---@param value any
---@param options? { pretty?: boolean, sort_keys?: boolean, empty_table_as_array?: boolean }
---@return string
function rapidjson.encode(value, options) end

---Reads and decodes a JSON file; on a file that cannot be read returns nil and the reason.
---@param path string
---@return any value
---@return string? err
function rapidjson.load(path) end

---Encodes a value and writes it to a file.
---@param value any
---@param path string
---@param options? { pretty?: boolean, sort_keys?: boolean, empty_table_as_array?: boolean }
function rapidjson.dump(value, path, options) end

---Marks a table as a JSON object (also when empty).
---@param t? table
---@return table
function rapidjson.object(t) end

---Marks a table as a JSON array (also when empty).
---@param t? table
---@return table
function rapidjson.array(t) end

return rapidjson
