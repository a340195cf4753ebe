'use strict';

const busboy = require('busboy');

const MIB = 1024 * 1024;
// The client's gallery picker takes files of up to 32 MiB, and a form sends a
// picked picture as Base64 text: 4 bytes for every 3.
const PICKED_FILE_LIMIT = 32 * MIB;
const BASE64_PICTURE = Math.ceil(PICKED_FILE_LIMIT / 3) * 4;
// The largest form carries two such pictures and a few text fields. URL-encoding
// turns Base64's "+", "/" and "=" into three bytes each, about 7% more; 8 MiB
// covers that and the fields. Anything past it is a client bug or abuse.
const DEFAULT_LIMIT = 2 * BASE64_PICTURE + 8 * MIB;

class BodyError extends Error {
  constructor(code, message) {
    super(message);
    this.code = code;
  }
}

const tooLarge = () => new BodyError(413, 'Payload Too Large');
const badRequest = () => new BodyError(400, 'Bad Request');

// Feeds the request's bytes to onChunk, refusing once more than `limit` bytes
// arrived. After a refusal the rest of the body is still read and dropped, so
// the client gets to read the reply instead of seeing its upload cut off.
function readBody(req, limit, onChunk) {
  return new Promise((resolve, reject) => {
    let size = 0;
    let done = false;
    const fail = (err) => {
      if (done) return;
      done = true;
      reject(err);
    };
    const declared = Number(req.headers['content-length']);
    if (Number.isFinite(declared) && declared > limit) {
      req.resume();
      fail(tooLarge());
      return;
    }
    req.on('data', (chunk) => {
      if (done) return;
      size += chunk.length;
      if (size > limit) {
        fail(tooLarge());
        return;
      }
      try {
        onChunk(chunk);
      } catch (err) {
        fail(err);
      }
    });
    req.on('end', () => {
      if (done) return;
      done = true;
      resolve();
    });
    req.on('error', fail);
    req.on('aborted', () => fail(new BodyError(0, 'aborted')));
  });
}

async function readAll(req, limit) {
  const chunks = [];
  await readBody(req, limit, (c) => chunks.push(c));
  return Buffer.concat(chunks).toString('utf8');
}

function parseUrlEncoded(text) {
  return [...new URLSearchParams(text)];
}

// JSON.parse alone loses member order for integer-like names ("2" before "1"
// comes back as "1", "2"), and the wire order is what some endpoints check, so
// the top-level object is walked by hand and only the values are parsed.
function parseOrderedJson(text) {
  const whole = JSON.parse(text);
  if (whole === null || typeof whole !== 'object' || Array.isArray(whole)) throw badRequest();

  const fields = [];
  let i = 0;
  const skipWs = () => {
    while (i < text.length && ' \t\r\n'.includes(text[i])) i++;
  };
  const stringEnd = (start) => {
    let j = start + 1;
    while (text[j] !== '"') j += text[j] === '\\' ? 2 : 1;
    return j + 1;
  };
  const valueEnd = (start) => {
    if (text[start] === '"') return stringEnd(start);
    let depth = 0;
    let j = start;
    while (j < text.length) {
      const ch = text[j];
      if (ch === '"') {
        j = stringEnd(j);
        continue;
      }
      if (ch === '{' || ch === '[') depth++;
      else if (ch === '}' || ch === ']') {
        if (depth === 0) break;
        depth--;
        if (depth === 0) return j + 1;
      } else if (ch === ',' && depth === 0) break;
      j++;
    }
    return j;
  };

  skipWs();
  i++; // '{'
  skipWs();
  while (text[i] === '"') {
    const keyEnd = stringEnd(i);
    const name = JSON.parse(text.slice(i, keyEnd));
    i = keyEnd;
    skipWs();
    i++; // ':'
    skipWs();
    const end = valueEnd(i);
    fields.push([name, JSON.parse(text.slice(i, end))]);
    i = end;
    skipWs();
    if (text[i] === ',') i++;
    skipWs();
  }
  return fields;
}

function parseMultipart(req, limit) {
  let bb;
  try {
    bb = busboy({
      headers: req.headers,
      defParamCharset: 'utf8',
      limits: { fieldSize: limit, fileSize: limit, fieldNameSize: 1024 },
    });
  } catch {
    req.resume();
    return Promise.reject(badRequest());
  }

  const parts = [];
  let limitHit = false;
  const parsed = new Promise((resolve, reject) => {
    bb.on('field', (name, value, info) => {
      if (info.nameTruncated || info.valueTruncated) limitHit = true;
      parts.push({ kind: 'field', name, value });
    });
    bb.on('file', (name, stream, info) => {
      const part = { kind: 'file', name, filename: info.filename, mimeType: info.mimeType, chunks: [] };
      parts.push(part);
      stream.on('data', (c) => part.chunks.push(c));
      stream.on('limit', () => {
        limitHit = true;
      });
    });
    bb.on('close', () => (limitHit ? reject(tooLarge()) : resolve()));
    bb.on('error', () => reject(badRequest()));
  });
  // Swallow a late rejection when reading already failed first.
  parsed.catch(() => {});

  return readBody(req, limit, (chunk) => bb.write(chunk))
    .then(() => {
      bb.end();
      return parsed;
    })
    .then(() =>
      parts.map((p) =>
        p.kind === 'field'
          ? p
          : { kind: 'file', name: p.name, filename: p.filename, mimeType: p.mimeType, data: Buffer.concat(p.chunks) },
      ),
    );
}

function mediaType(req) {
  return String(req.headers['content-type'] || '')
    .split(';')[0]
    .trim()
    .toLowerCase();
}

function objectView(fields) {
  // No prototype, so a field named "__proto__" or "constructor" is only data.
  const body = Object.create(null);
  for (const [name, value] of fields) body[name] = value;
  return body;
}

// Puts the parsed body on the request:
//   req.fields  [name, value] pairs of the text fields, in wire order
//   req.body    the same as an object (a repeated name keeps its last value)
//   req.files   uploaded files {name, filename, mimeType, data}, in wire order
//   req.parts   every multipart part, fields and files together, in wire order
// A body that cannot be parsed, or is over the limit, is answered with HTTP 200
// and a JSON code, as the client only reads the code.
function bodyParser({ limit = DEFAULT_LIMIT } = {}) {
  return async function parseBody(req, res, next) {
    req.fields = [];
    req.files = [];
    req.parts = [];
    req.body = objectView([]);
    if (req.method !== 'POST' && req.method !== 'PUT' && req.method !== 'PATCH') return next();

    try {
      const type = mediaType(req);
      if (type === 'multipart/form-data') {
        req.parts = await parseMultipart(req, limit);
        for (const p of req.parts) {
          if (p.kind === 'field') req.fields.push([p.name, p.value]);
          else req.files.push(p);
        }
      } else if (type === 'application/x-www-form-urlencoded') {
        req.fields = parseUrlEncoded(await readAll(req, limit));
      } else if (type === 'application/json') {
        const text = await readAll(req, limit);
        req.fields = text.trim() === '' ? [] : parseOrderedJson(text);
      } else {
        await readBody(req, limit, () => {});
      }
    } catch (err) {
      if (err instanceof SyntaxError) err = badRequest();
      if (!(err instanceof BodyError)) return next(err);
      if (err.code === 0) return; // the client went away
      return res.json({ code: err.code, message: err.message });
    }
    req.body = objectView(req.fields);
    next();
  };
}

module.exports = { bodyParser, parseOrderedJson, DEFAULT_LIMIT, PICKED_FILE_LIMIT };
