-- Script output goes to the engine log.
local log = __corvane.log
local select, tostring, concat, traceback = select, tostring, table.concat, debug.traceback

local function join(...)
  local parts = {}
  for i = 1, select("#", ...) do
    parts[i] = tostring((select(i, ...)))
  end
  return concat(parts, "\t")
end

function print(...) log(0, join(...)) end

function printWarning(...) log(1, join(...)) end

function printError(...) log(2, join(...), traceback("", 2)) end
